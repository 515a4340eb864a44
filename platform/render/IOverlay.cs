using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Render;

/// <summary>
/// Something the emulated phone draws above the app (an ad, another app's screen, a toast).
/// This is its drawing side; one that takes input does so through the UI, which offers it the
/// pointer and the keys before the app, topmost first.
/// </summary>
public interface IOverlay
{
    /// <summary>Higher layers draw later (and are offered the pointer first).</summary>
    int Layer { get; }
    bool IsVisible { get; }
    /// <summary>True when, while visible, it covers the app so that the app's UI gets no pointer (a toast does not).</summary>
    bool CoversApp => true;
    /// <summary>True when it is drawn above the keyboard's focus ring (a toast), not under it.</summary>
    bool AboveFocusRing => false;
    void Draw(IRenderer renderer, FrameClock clock);
}
