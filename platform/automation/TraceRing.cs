using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Automation;

/// <summary>
/// The last events of a run, kept in memory as their trace lines, for a failure's folder. It
/// holds at most <see cref="Capacity"/> lines, each with its texts cut to <see cref="MaxText"/>
/// characters and its lists to <see cref="MaxItems"/> entries, so it stays small however long the run.
/// </summary>
public sealed class TraceRing : ITraceSink, IDisposable
{
    public const int DefaultCapacity = 200;
    public const int MaxText = 1000;
    public const int MaxItems = 50;

    private readonly byte[][] _lines;
    private readonly TraceLineFormat _format = new(MaxText, MaxItems);
    private int _next;
    private int _count;

    public TraceRing(int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _lines = new byte[capacity][];
    }

    public int Capacity => _lines.Length;

    /// <summary>How many lines it holds now.</summary>
    public int Count => _count;

    public void Write(TraceEvent e)
    {
        _lines[_next] = _format.Format(e).ToArray();
        _next = (_next + 1) % _lines.Length;
        if (_count < _lines.Length) _count++;
    }

    /// <summary>The lines held, oldest first, each ending in a newline.</summary>
    public byte[] Tail()
    {
        var first = (_next - _count + _lines.Length) % _lines.Length;
        var size = 0;
        for (var i = 0; i < _count; i++) size += _lines[(first + i) % _lines.Length].Length;
        var all = new byte[size];
        var at = 0;
        for (var i = 0; i < _count; i++)
        {
            var line = _lines[(first + i) % _lines.Length];
            line.CopyTo(all, at);
            at += line.Length;
        }
        return all;
    }

    public void Dispose() => _format.Dispose();
}
