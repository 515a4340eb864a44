using System.Reflection;

namespace Glimmerkin.Platform.Engine;

/// <summary>
/// One call of a named operation of a behaviour after a delay. Calls are never merged or
/// cancelled; a call whose behaviour's object is gone is dropped.
/// </summary>
internal sealed class DelayedCalls
{
    private readonly FrameClock _clock;
    private readonly List<Entry> _pending = new();
    private long _order;

    public DelayedCalls(FrameClock clock) { _clock = clock; }

    public int Count => _pending.Count;

    private sealed record Entry(NodeBehavior Target, MethodInfo Method, double Due, long Frame, long Order);

    public void Schedule(NodeBehavior target, string operation, double seconds)
    {
        var method = FindOperation(target.GetType(), operation)
            ?? throw new ArgumentException($"{target.GetType().Name} has no operation '{operation}' without arguments", nameof(operation));
        _pending.Add(new Entry(target, method, _clock.Time + Math.Max(0, seconds), _clock.Frame, _order++));
    }

    public void RunDue()
    {
        if (_pending.Count == 0) return;
        var due = _pending
            .Where(e => e.Frame < _clock.Frame && _clock.Reached(e.Due))
            .OrderBy(e => e.Due).ThenBy(e => e.Order)
            .ToList();
        if (due.Count == 0) return;
        foreach (var e in due) _pending.Remove(e);
        foreach (var e in due)
        {
            if (!e.Target.Node.IsAlive) continue;
            e.Target.Runtime.Guard(e.Target, e.Method.Name, () => InvokeUnwrapped(e));
        }
    }

    private static void InvokeUnwrapped(Entry e)
    {
        try { e.Method.Invoke(e.Target, null); }
        catch (TargetInvocationException t) when (t.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(t.InnerException).Throw();
        }
    }

    public void Prune() => _pending.RemoveAll(e => !e.Target.Node.IsAlive);

    internal static MethodInfo? FindOperation(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                binder: null, types: Type.EmptyTypes, modifiers: null);
            if (m is not null) return m;
        }
        return null;
    }
}
