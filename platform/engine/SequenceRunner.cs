namespace Glimmerkin.Platform.Engine;

/// <summary>Steps every running timed sequence once a frame, in the order they were started.</summary>
internal sealed class SequenceRunner
{
    private readonly List<Sequence> _running = new();

    public int Count => _running.Count;

    public void Add(Sequence sequence)
    {
        if (!sequence.IsFinished) _running.Add(sequence);
    }

    public void StepAll()
    {
        // Sequences started while stepping wait for the next frame.
        var snapshot = _running.ToArray();
        foreach (var s in snapshot) s.Step();
        _running.RemoveAll(s => s.IsFinished);
    }

    /// <summary>Drops sequences whose owners are gone (called at the end of the frame).</summary>
    public void Prune() => _running.RemoveAll(s => s.IsFinished || !s.Owner.Node.IsAlive);
}
