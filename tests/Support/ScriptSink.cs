using Glimmerkin.Platform.Automation;

namespace Glimmerkin.Tests.Support;

/// <summary>Where a test's recorder writes: every write it made, in order.</summary>
internal sealed class ScriptSink : IScriptSink
{
    public List<(string Script, bool Final)> Writes { get; } = new();
    public string Last => Writes[^1].Script;
    public void Write(string script, bool final) => Writes.Add((script, final));

    /// <summary>The steps of a recorded script without its comments and waits, one string each.</summary>
    public static List<string> Steps(string script) =>
        script.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.StartsWith('#') && !l.StartsWith("wait ", StringComparison.Ordinal)).ToList();
}
