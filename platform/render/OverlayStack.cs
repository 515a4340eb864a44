using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Render;

/// <summary>The overlays of the emulated phone; the host draws them after the app's UI.</summary>
public sealed class OverlayStack
{
    private readonly List<IOverlay> _overlays = new();

    public void Add(IOverlay overlay) => _overlays.Add(overlay);
    public void Remove(IOverlay overlay) => _overlays.Remove(overlay);
    public IReadOnlyList<IOverlay> All => _overlays;

    /// <summary>The overlays' texts are drawn and measured this many times their size (the phone's font-size setting).</summary>
    public float FontScale { get; set; } = 1f;

    private IRenderer Scaled(IRenderer renderer) =>
        FontScale == 1f || renderer is ScaledTextRenderer ? renderer : new ScaledTextRenderer(renderer, FontScale);

    /// <summary>The visible overlays, topmost first: the order they are offered input in.</summary>
    public IOverlay[] VisibleTopFirst() => _overlays.Where(o => o.IsVisible).OrderByDescending(o => o.Layer).ToArray();

    /// <summary>The topmost visible overlay that covers the app, or null: what the keyboard's focus moves over.</summary>
    public IOverlay? Front
    {
        get
        {
            IOverlay? front = null;
            foreach (var o in _overlays)
                if (o.IsVisible && o.CoversApp && (front is null || o.Layer > front.Layer)) front = o;
            return front;
        }
    }

    /// <summary>True when any visible overlay covers the app (the app's UI then gets no pointer).</summary>
    public bool AnyVisible => _overlays.Any(o => o.IsVisible && o.CoversApp);

    /// <summary>Draws the visible overlays, lowest layer first.</summary>
    public void Draw(IRenderer renderer, FrameClock clock)
    {
        Draw(renderer, clock, aboveFocus: false);
        Draw(renderer, clock, aboveFocus: true);
    }

    /// <summary>
    /// Draws the visible overlays that go below the keyboard's focus ring, or those that go above
    /// it (<see cref="IOverlay.AboveFocusRing"/>: a toast is read over whatever is focused).
    /// </summary>
    public void Draw(IRenderer renderer, FrameClock clock, bool aboveFocus)
    {
        renderer = Scaled(renderer);
        foreach (var o in _overlays.Where(o => o.IsVisible && o.AboveFocusRing == aboveFocus).OrderBy(o => o.Layer).ToArray())
            o.Draw(renderer, clock);
    }
}
