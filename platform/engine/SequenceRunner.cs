namespace Glimmerkin.Platform.Engine;

/// <summary>Steps every running timed sequence once a frame, in the order they were started.</summary>
internal sealed class SequenceRunner
{
    private static readonly Predicate<Sequence> Finished = static s => s.IsFinished;
    private static readonly Predicate<Sequence> FinishedOrOrphaned = static s => s.IsFinished || !s.Owner.IsAlive;

    private readonly List<Sequence> _running = new();
    private bool _stepping;

    public int Count => _running.Count;

    public void Add(Sequence sequence)
    {
        if (!sequence.IsFinished) _running.Add(sequence);
    }

    public void StepAll()
    {
        // Sequences started while stepping are appended past `count` and wait for the next frame.
        var count = _running.Count;
        _stepping = true;
        try
        {
            for (var i = 0; i < count; i++) _running[i].Step();
        }
        finally
        {
            _stepping = false;
        }
        _running.RemoveAll(Finished);
    }

    /// <summary>Drops sequences whose owners are gone (called at the end of the frame and on scene swaps).</summary>
    public void Prune()
    {
        // A scene loaded at once from inside a step must not shift the list under StepAll;
        // the orphans stop themselves when stepped and are dropped afterwards.
        if (_stepping) return;
        foreach (var s in _running)
            if (!s.IsFinished && !s.Owner.IsAlive) s.Abandon();
        _running.RemoveAll(FinishedOrOrphaned);
    }
}
