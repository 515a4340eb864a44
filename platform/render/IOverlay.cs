using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Render;

/// <summary>
/// Something the emulated phone draws above the app (an ad, another app's screen, a toast).
/// Overlays see the pointer before the app's UI, topmost first.
/// </summary>
public interface IOverlay
{
    /// <summary>Higher layers draw later and get the pointer first.</summary>
    int Layer { get; }
    bool IsVisible { get; }
    /// <summary>False for a toast: it shows above the app but leaves the app its pointer.</summary>
    bool CoversApp => true;
    /// <summary>Returns true when the overlay used the pointer event, so nothing below gets it.</summary>
    bool HandlePointer(InputState input, IRenderer renderer);
    void Draw(IRenderer renderer, FrameClock clock);
}
