using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Render;

/// <summary>The overlays of the emulated phone; the host draws them after the app's UI.</summary>
public sealed class OverlayStack
{
    // The platform's plain list, walked by index: a list of overlays would set up its collection
    // interfaces at every start.
    private readonly PlainList<IOverlay> _overlays = new();

    public void Add(IOverlay overlay) => _overlays.Add(overlay);
    public void Remove(IOverlay overlay) => _overlays.Remove(overlay);

    /// <summary>The overlays in the order they were added, as of now.</summary>
    public IReadOnlyList<IOverlay> All => _overlays.ToArray();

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
        // Into an array of the most there can be, cut to what was found: a list of overlays is one
        // more set of types for the first frame to make.
        var found = new IOverlay[_overlays.Count];
        var count = 0;
        for (var i = 0; i < _overlays.Count; i++)
        {
            var o = _overlays[i];
            if (!o.IsVisible || (aboveFocus is bool above && o.AboveFocusRing != above)) continue;
            var at = count;
            while (at > 0 && (topFirst ? found[at - 1].Layer < o.Layer : found[at - 1].Layer > o.Layer))
            {
                found[at] = found[at - 1];
                at--;
            }
            found[at] = o;
            count++;
        }
        if (count < found.Length) Array.Resize(ref found, count);
        return found;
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
    public bool AnyVisible
    {
        get
        {
            for (var i = 0; i < _overlays.Count; i++)
                if (_overlays[i].IsVisible && _overlays[i].CoversApp) return true;
            return false;
        }
    }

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
