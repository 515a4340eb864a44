using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.AdNetwork;

/// <summary>
/// Delivers the network's work on the main thread through the engine's main-thread queue,
/// once app time reaches each item's due time. An item never runs in the frame in which it
/// was scheduled, so no event is ever raised inside the call that caused it.
/// </summary>
internal sealed class TimedDelivery
{
    private readonly Runtime _runtime;
    // The platform's plain list, walked by index: a list of items would set up its collection
    // interfaces at every start.
    private readonly PlainList<Item> _items = new();
    private long _order;
    private bool _pumpPosted;

    public TimedDelivery(Runtime runtime) { _runtime = runtime; }

    public int Pending => _items.Count;

    /// <summary>Runs <paramref name="action"/> on the first later frame whose time reaches now + <paramref name="seconds"/>.</summary>
    public Item After(double seconds, Action action)
    {
        var item = new Item(_runtime.Clock.Time + Math.Max(0, seconds), _runtime.Clock.Frame, _order++, action);
        _items.Add(item);
        EnsurePump();
        return item;
    }

    /// <summary>Drops an item that has not run yet; true when it was still waiting.</summary>
    public bool Cancel(Item? item) => item is not null && _items.Remove(item);

    private void EnsurePump()
    {
        if (_pumpPosted) return;
        _pumpPosted = true;
        _runtime.MainQueue.Post(Pump);
    }

    private void Pump()
    {
        _pumpPosted = false;
        if (!AnyDue(_runtime.Clock.Frame))
        {
            // Runs every frame while something waits: a frame with nothing due makes nothing.
            EnsurePump();
            return;
        }
        var due = DueInOrder(_runtime.Clock.Frame);
        try
        {
            foreach (var item in due)
            {
                // An earlier item's listener may have cancelled this one.
                if (!_items.Remove(item)) continue;
                Run(item);
            }
        }
        finally
        {
            if (_items.Count > 0) EnsurePump();
        }
    }

    private bool AnyDue(long frame)
    {
        for (var i = 0; i < _items.Count; i++)
            if (_items[i].Frame < frame && _runtime.Clock.Reached(_items[i].Due)) return true;
        return false;
    }

    // Apart from Pump: its queries are set up only in a frame that has something due.
    private List<Item> DueInOrder(long frame) =>
        _items.ToArray()
            .Where(i => i.Frame < frame && _runtime.Clock.Reached(i.Due))
            .OrderBy(i => i.Due).ThenBy(i => i.Order)
            .ToList();

    private void Run(Item item)
    {
        if (_runtime.RethrowErrors)
        {
            item.Action();
            return;
        }
        try
        {
            item.Action();
        }
        catch (Exception e)
        {
            // A listener's fault must not stop the frame or the network's later events.
            _runtime.AbsorbedErrors.Add(e);
            _runtime.Log.Write($"ad event listener failed: {e.GetType().Name}: {e.Message}");
        }
    }

    internal sealed class Item(double due, long frame, long order, Action action)
    {
        public double Due { get; } = due;
        public long Frame { get; } = frame;
        public long Order { get; } = order;
        public Action Action { get; } = action;
    }
}
