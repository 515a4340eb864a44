namespace Glimmerkin.Tests.Engine;

/// <summary>What the test behaviours saw, in call order, each with the frame it happened in.</summary>
public sealed class CallLog
{
    private readonly List<(long Frame, string Text)> _entries = new();

    public void Add(long frame, string text) => _entries.Add((frame, text));

    public IReadOnlyList<string> All => _entries.Select(e => e.Text).ToList();

    public IReadOnlyList<string> InFrame(long frame) => _entries.Where(e => e.Frame == frame).Select(e => e.Text).ToList();

    /// <summary>Everything since the last call, without the every-frame entries, then forgets it.</summary>
    public IReadOnlyList<string> TakeMoments()
    {
        var result = _entries.Select(e => e.Text).Where(t => !t.EndsWith(" tick") && !t.EndsWith(" late")).ToList();
        _entries.Clear();
        return result;
    }

    public void Clear() => _entries.Clear();
}
