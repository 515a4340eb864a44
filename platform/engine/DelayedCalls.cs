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
    private readonly List<Entry> _pending = new();
    private readonly List<Entry> _due = new();
    private long _order;

    public DelayedCalls(FrameClock clock, BehaviorRegistry behaviors)
    {
        _clock = clock;
        _behaviors = behaviors;
    }

    public int Count => _pending.Count;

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
        _pending.Add(new Entry(target, method, _clock.Time + Math.Max(0, seconds), _clock.Frame, _order++));
    }

    /// <summary>Runs the calls whose time has come, earliest first. A call never runs in the frame that scheduled it.</summary>
    public void RunDue()
    {
        if (_pending.Count == 0) return;
        var frame = _clock.Frame;
        var kept = 0;
        for (var i = 0; i < _pending.Count; i++)
        {
            var e = _pending[i];
            if (e.Frame < frame && _clock.Reached(e.Due)) _due.Add(e);
            else _pending[kept++] = e;
        }
        if (_due.Count == 0) return;
        _pending.RemoveRange(kept, _pending.Count - kept);
        _due.Sort(ByDueThenOrder);
        // Calls scheduled by these calls go to _pending and wait for a later frame.
        var batch = _due.ToArray();
        _due.Clear();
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
        for (var i = 0; i < _pending.Count; i++)
        {
            var e = _pending[i];
            if (e.Target.IsAlive) _pending[kept++] = e;
        }
        _pending.RemoveRange(kept, _pending.Count - kept);
    }
}
