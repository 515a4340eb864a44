namespace Glimmerkin.Platform.Engine;

/// <summary>
/// One call of a named operation of a behaviour after a delay. Calls are never merged or
/// cancelled; a call whose behaviour's object is gone is dropped.
/// </summary>
internal sealed class DelayedCalls
{
    private static readonly Comparison<Entry> ByDueThenOrder = static (a, b) =>
        a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order);

    private readonly FrameClock _clock;
    private readonly BehaviorRegistry _behaviors;
    // An array and a count, walked by index: a list of the entries would be one more collection
    // type a start sets up.
    private Entry[] _pending = new Entry[0];
    private int _pendingCount;
    private long _order;

    public DelayedCalls(FrameClock clock, BehaviorRegistry behaviors)
    {
        _clock = clock;
        _behaviors = behaviors;
    }

    public int Count => _pendingCount;

    // A plain class: a record's equality would be one more type a start sets up.
    private sealed class Entry(NodeBehavior target, BehaviorOperation operation, double due, long frame, long order)
    {
        public NodeBehavior Target { get; } = target;
        public BehaviorOperation Operation { get; } = operation;
        public double Due { get; } = due;
        public long Frame { get; } = frame;
        public long Order { get; } = order;
    }

    public void Schedule(NodeBehavior target, string operation, double seconds)
    {
        var method = _behaviors.ClassOf(target.GetType())?.FindOperation(operation, OperationArgument.None, publicOnly: false)
            ?? throw new ArgumentException($"{target.GetType().Name} has no operation '{operation}' without arguments", nameof(operation));
        if (_pendingCount == _pending.Length) Array.Resize(ref _pending, Math.Max(4, 2 * _pendingCount));
        _pending[_pendingCount++] = new Entry(target, method, _clock.Time + Math.Max(0, seconds), _clock.Frame, _order++);
    }

    /// <summary>Runs the calls whose time has come, earliest first. A call never runs in the frame that scheduled it.</summary>
    public void RunDue()
    {
        if (_pendingCount == 0) return;
        var frame = _clock.Frame;
        Entry[]? batch = null;
        var dueCount = 0;
        var kept = 0;
        for (var i = 0; i < _pendingCount; i++)
        {
            var e = _pending[i];
            if (e.Frame < frame && _clock.Reached(e.Due)) (batch ??= new Entry[_pendingCount])[dueCount++] = e;
            else _pending[kept++] = e;
        }
        if (batch is null) return;
        Drop(kept);
        Array.Resize(ref batch, dueCount);
        Array.Sort(batch, ByDueThenOrder);
        // Calls scheduled by these calls go to _pending and wait for a later frame.
        foreach (var e in batch)
        {
            if (!e.Target.IsAlive) continue;
            e.Target.Runtime.Guard(e.Target, e.Operation.Name, () => e.Operation.Call(e.Target, null));
        }
    }

    // A loop as in the due calls' pass, not a filter: its delegate type would be set up by every start.
    public void Prune()
    {
        var kept = 0;
        for (var i = 0; i < _pendingCount; i++)
        {
            var e = _pending[i];
            if (e.Target.IsAlive) _pending[kept++] = e;
        }
        Drop(kept);
    }

    /// <summary>Lets go of the entries past the first <paramref name="kept"/>.</summary>
    private void Drop(int kept)
    {
        Array.Clear(_pending, kept, _pendingCount - kept);
        _pendingCount = kept;
    }
}
