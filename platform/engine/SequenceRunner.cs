namespace Glimmerkin.Platform.Engine;

/// <summary>Steps every running timed sequence once a frame, in the order they were started.</summary>
internal sealed class SequenceRunner
{

    // An array and a count, walked by index: a list of the sequences would be one more collection
    // type a start sets up.
    private Sequence[] _running = new Sequence[0];
    private int _count;
    private bool _stepping;

    public int Count => _count;

    public void Add(Sequence sequence)
    {
        if (sequence.IsFinished) return;
        if (_count == _running.Length) Array.Resize(ref _running, Math.Max(4, 2 * _count));
        _running[_count++] = sequence;
    }

    public void StepAll()
    {
        // Sequences started while stepping are appended past `count` and wait for the next frame.
        var count = _count;
        _stepping = true;
        try
        {
            for (var i = 0; i < count; i++) _running[i].Step();
        }
        finally
        {
            _stepping = false;
        }
        DropFinished();
    }

    /// <summary>Drops sequences whose owners are gone (called at the end of the frame and on scene swaps).</summary>
    public void Prune()
    {
        // A scene loaded at once from inside a step must not shift the list under StepAll;
        // the orphans stop themselves when stepped and are dropped afterwards.
        if (_stepping) return;
        // Indexed loops, not a filter: its delegate would be one more type a start sets up.
        for (var i = 0; i < _count; i++)
        {
            var s = _running[i];
            if (!s.IsFinished && !s.Owner.IsAlive) s.Abandon();
        }
        DropFinished();
    }

    /// <summary>Drops the finished sequences (an abandoned one is finished), keeping the others in order.</summary>
    private void DropFinished()
    {
        var kept = 0;
        for (var i = 0; i < _count; i++)
        {
            var s = _running[i];
            if (!s.IsFinished) _running[kept++] = s;
        }
        // The dropped ones are let go.
        Array.Clear(_running, kept, _count - kept);
        _count = kept;
    }
}
