namespace Glimmerkin.Platform.Engine;

/// <summary>
/// The stream of observable effects (scene loads, log lines, store writes, ads, intents,
/// URLs, toasts, quit). Tests and automation read it; a JSON-lines file can record it.
/// </summary>
public sealed class Trace
{
    private readonly FrameClock _clock;
    private readonly List<ITraceSink> _sinks = new();
    private readonly List<TraceEvent> _recorded = new();

    public Trace(FrameClock clock) { _clock = clock; }

    /// <summary>Keep every event in memory (tests and script expectations read them).</summary>
    public bool Record { get; set; } = true;

    public IReadOnlyList<TraceEvent> Events => _recorded;

    public void AddSink(ITraceSink sink) => _sinks.Add(sink);

    public void Emit(string kind, params (string Key, object? Value)[] fields)
    {
        var list = new KeyValuePair<string, object?>[fields.Length];
        for (var i = 0; i < fields.Length; i++) list[i] = new(fields[i].Key, fields[i].Value);
        var e = new TraceEvent(_clock.Frame, _clock.Time, kind, list);
        if (Record) _recorded.Add(e);
        foreach (var s in _sinks) s.Write(e);
    }

    public IEnumerable<TraceEvent> OfKind(string kind) => _recorded.Where(e => e.Kind == kind);

    internal void EmitActive(SceneNode node, bool active) =>
        Emit("active", ("path", node.Path), ("value", active));
}
