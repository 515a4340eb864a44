namespace Glimmerkin.Platform.Engine;

/// <summary>One observable effect: the frame, app time, a kind and its fields.</summary>
public sealed record TraceEvent(long Frame, double T, string Kind, IReadOnlyList<KeyValuePair<string, object?>> Fields)
{
    public object? this[string key]
    {
        get
        {
            foreach (var kv in Fields)
                if (kv.Key == key) return kv.Value;
            return null;
        }
    }

    public string? Text(string key) => this[key]?.ToString();

    public override string ToString() =>
        $"[{Frame} {T:0.###}] {Kind} " + string.Join(" ", Fields.Select(f => $"{f.Key}={f.Value}"));
}
