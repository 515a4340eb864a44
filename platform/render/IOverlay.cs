using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Render;

/// <summary>
/// Something the emulated phone draws above the app (an ad, another app's screen, a toast).
/// Overlays see the pointer and the keys before the app, topmost first.
/// </summary>
public interface IOverlay
{
    /// <summary>Higher layers draw later and get the pointer first.</summary>
    int Layer { get; }
    bool IsVisible { get; }
    /// <summary>True when, while visible, it covers the app so that the app's UI gets no pointer (a toast does not).</summary>
    bool CoversApp => true;
    /// <summary>True when it is drawn above the keyboard's focus ring (a toast), not under it.</summary>
    bool AboveFocusRing => false;
    /// <summary>Returns true when the overlay used the pointer event, so nothing below gets it.</summary>
    bool HandlePointer(InputState input, IRenderer renderer);
    /// <summary>Returns true when the overlay took this frame's keys (the back key among them), so the app sees none.</summary>
    bool HandleKeys(InputState input) => false;
    /// <summary>The controls the keyboard's focus ring moves over while this overlay is in front, in ring order.</summary>
    IReadOnlyList<OverlayControl> Controls(System.Numerics.Vector2 canvas) => [];
    void Draw(IRenderer renderer, FrameClock clock);
}
