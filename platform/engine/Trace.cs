namespace Glimmerkin.Platform.Engine;

/// <summary>
/// The stream of observable effects (scene loads, log lines, store writes, ads, intents,
/// URLs, toasts, quit). Tests and automation read it; a JSON-lines file can record it.
/// </summary>
public sealed class Trace
{
    private readonly FrameClock _clock;
    // An array and a count, walked by index: a list of the sinks and its enumerator would be types every start sets up.
    private ITraceSink[] _sinks = new ITraceSink[0];
    private int _sinkCount;
    // Made when the first event is kept or someone asks for them: a run that writes its trace to a
    // file only never sets up the list's types.
    private List<TraceEvent>? _recorded;

    public Trace(FrameClock clock) { _clock = clock; }

    /// <summary>Keep every event in memory (tests and script expectations read them).</summary>
    public bool Record { get; set; } = true;

    public IReadOnlyList<TraceEvent> Events => _recorded ??= new();

    public void AddSink(ITraceSink sink)
    {
        if (_sinkCount == _sinks.Length) Array.Resize(ref _sinks, Math.Max(2, 2 * _sinkCount));
        _sinks[_sinkCount++] = sink;
    }

    public void Emit(string kind, params (string Key, object? Value)[] fields)
    {
        var list = new KeyValuePair<string, object?>[fields.Length];
        for (var i = 0; i < fields.Length; i++) list[i] = new(fields[i].Key, Masked(fields[i].Value));
        var e = new TraceEvent(_clock.Frame, _clock.Time, kind, list);
        if (Record) Keep(e);
        for (var i = 0; i < _sinkCount; i++) _sinks[i].Write(e);
    }

    // Apart from Emit: a method's first call sets up the types it names, kept or not.
    private void Keep(TraceEvent e) => (_recorded ??= new()).Add(e);

    public IEnumerable<TraceEvent> OfKind(string kind) => (_recorded ??= new()).Where(e => e.Kind == kind);

    /// <summary>A node at <paramref name="path"/> was switched on or off.</summary>
    internal void EmitActive(string path, bool active) =>
        Emit("active", ("path", path), ("value", active));

    /// <summary>A field's value with the credentials of any URL in it masked (texts, lists of texts, maps of texts).</summary>
    private static object? Masked(object? value)
    {
        switch (value)
        {
            case string text:
                return LogText.WithoutCredentials(text);
            case string?[] texts when texts.Any(HasCredentials):
                return texts.Select(t => t is null ? null : LogText.WithoutCredentials(t)).ToArray();
            case Dictionary<string, string?> map when map.Values.Any(HasCredentials):
                var masked = new Dictionary<string, string?>(map.Count, map.Comparer);
                foreach (var (k, v) in map) masked[k] = v is null ? null : LogText.WithoutCredentials(v);
                return masked;
            default:
                return value;
        }
    }

    private static bool HasCredentials(string? text) => text is not null && LogText.WithoutCredentials(text) != text;
}
