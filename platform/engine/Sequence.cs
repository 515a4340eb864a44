namespace Glimmerkin.Platform.Engine;

/// <summary>
/// A timed sequence: an iterator owned by a behaviour, stepped on the main thread. It ends
/// when its iterator finishes, when <see cref="Stop"/> is called, or when its owner is destroyed.
/// </summary>
public sealed class Sequence
{
    private readonly IEnumerator<Wait?> _steps;
    private readonly FrameClock _clock;
    private Wait? _waiting;
    private double _deadline;
    private long _yieldFrame;

    private readonly Runtime _runtime;

    internal Sequence(NodeBehavior owner, IEnumerator<Wait?> steps, FrameClock clock, Runtime runtime)
    {
        Owner = owner;
        _steps = steps;
        _clock = clock;
        _runtime = runtime;
    }

    public NodeBehavior Owner { get; }
    public bool IsFinished { get; private set; }

    public void Stop() => IsFinished = true;

    /// <summary>
    /// Ends a sequence whose owner is gone: its iterator is disposed, so its <c>using</c> and
    /// <c>finally</c> blocks run (a request it holds is let go of, and its socket closed).
    /// </summary>
    internal void Abandon()
    {
        IsFinished = true;
        try
        {
            _steps.Dispose();
        }
        catch (Exception e) when (!_runtime.RethrowErrors)
        {
            _runtime.Absorb(Owner, "a timed sequence", e);
        }
    }

    /// <summary>Runs steps until the next wait. Called inside the start call and on resumption.</summary>
    internal void Advance()
    {
        if (IsFinished) return;
        bool moved;
        try
        {
            moved = _steps.MoveNext();
        }
        catch (Exception e) when (!_runtime.RethrowErrors)
        {
            _runtime.Absorb(Owner, "a timed sequence", e);
            moved = false;
        }
        if (!moved)
        {
            IsFinished = true;
            return;
        }
        _waiting = _steps.Current ?? Wait.Frame;
        _yieldFrame = _clock.Frame;
        if (_waiting is Wait.SecondsWait s) _deadline = _clock.Time + s.Duration;
    }

    /// <summary>One frame's test; resumes when the wait is over. Never resumes in the frame that yielded.</summary>
    internal void Step()
    {
        if (IsFinished) return;
        if (!Owner.IsAlive)
        {
            Abandon();
            return;
        }
        if (_clock.Frame <= _yieldFrame) return;
        var ready = _waiting switch
        {
            Wait.SecondsWait => _clock.Reached(_deadline),
            Wait.UntilWait u => u.Condition(),
            _ => true,
        };
        if (ready) Advance();
    }
}
