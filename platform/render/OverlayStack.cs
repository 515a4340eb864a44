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
    public IOverlay[] VisibleTopFirst() => VisibleByLayer(topFirst: true, aboveFocus: null);

    /// <summary>
    /// The visible overlays (only those above, or only those below, the focus ring when
    /// <paramref name="aboveFocus"/> says which), by layer, topmost or lowest first; overlays on one
    /// layer keep the order they were added in. A plain insertion, as the phone shows only a few at
    /// a time, and a sort by key would be compiled afresh at a start.
    /// </summary>
    private IOverlay[] VisibleByLayer(bool topFirst, bool? aboveFocus)
    {
        var found = new List<IOverlay>(_overlays.Count);
        // By index here and below: the list's enumerator is one more type for the first frame to make.
        for (var i = 0; i < _overlays.Count; i++)
        {
            var o = _overlays[i];
            if (!o.IsVisible || (aboveFocus is bool above && o.AboveFocusRing != above)) continue;
            var at = found.Count;
            while (at > 0 && (topFirst ? found[at - 1].Layer < o.Layer : found[at - 1].Layer > o.Layer)) at--;
            found.Insert(at, o);
        }
        return found.ToArray();
    }

    /// <summary>The topmost visible overlay that covers the app, or null: what the keyboard's focus moves over.</summary>
    public IOverlay? Front
    {
        get
        {
            IOverlay? front = null;
            for (var i = 0; i < _overlays.Count; i++)
            {
                var o = _overlays[i];
                if (o.IsVisible && o.CoversApp && (front is null || o.Layer > front.Layer)) front = o;
            }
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
        foreach (var o in VisibleByLayer(topFirst: false, aboveFocus))
            o.Draw(renderer, clock);
    }
}
