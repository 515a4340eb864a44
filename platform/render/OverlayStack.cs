using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Render;

/// <summary>The overlays of the emulated phone; the host draws them after the app's UI.</summary>
public sealed class OverlayStack
{
    private readonly List<IOverlay> _overlays = new();

    public void Add(IOverlay overlay) => _overlays.Add(overlay);
    public void Remove(IOverlay overlay) => _overlays.Remove(overlay);
    public IReadOnlyList<IOverlay> All => _overlays;

    /// <summary>True when a visible overlay took this frame's pointer input.</summary>
    public bool RoutePointer(InputState input, IRenderer renderer)
    {
        foreach (var o in _overlays.Where(o => o.IsVisible).OrderByDescending(o => o.Layer).ToArray())
            if (o.HandlePointer(input, renderer)) return true;
        return false;
    }

    /// <summary>True when any visible overlay covers the app (the app's UI then gets no pointer).</summary>
    public bool AnyVisible => _overlays.Any(o => o.IsVisible && o.CoversApp);

    public void Draw(IRenderer renderer, FrameClock clock)
    {
        foreach (var o in _overlays.Where(o => o.IsVisible).OrderBy(o => o.Layer).ToArray())
            o.Draw(renderer, clock);
    }
}
