using System.Text.Json;
using Glimmerkin.LocalHttp;
using Glimmerkin.Tests.Automation;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.EndToEnd;

/// <summary>
/// The shipped app as a person gets it (its own assets, scenes and layers), run headless as a
/// child process against a local time service and probe page, with one data folder across runs.
/// </summary>
internal sealed class GuideRun : IDisposable
{
    private readonly TempFolder _root = new("glimmerkin-e2e-");

    public GuideRun(int probeStatus = 200)
    {
        Server = new LocalHttpServer()
            .Route("/utc", 200, "2026-12-29T10:00:00Z")
            .Route("/probe", probeStatus, "ok");
        Data = _root.PathOf("data");
        Settings = _root.Write("settings.json", JsonSerializer.Serialize(new
        {
            timeServiceUrl = Server.Url("/utc"),
            connectivityProbeUrl = Server.Url("/probe"),
        }));
    }

    public LocalHttpServer Server { get; }
    public string Data { get; }
    public string Settings { get; }
    public string TracePath => _root.PathOf("trace.jsonl");
    /// <summary>What the last launch wrote to standard output (the log lines among it).</summary>
    public string LastOut { get; private set; } = "";

    /// <summary>Runs one launch with this script; returns the exit code and the trace.</summary>
    public (int Exit, string Err, List<JsonElement> Trace) Launch(string script, params string[] extra)
    {
        var scriptFile = _root.Write("script.txt", script);
        if (File.Exists(TracePath)) File.Delete(TracePath);
        var (exit, output, err) = TempApp.RunBuiltApp(["--headless", "--data-dir", Data, "--settings", Settings,
            "--seed", "7", "--script", scriptFile, "--trace", TracePath, .. extra]);
        LastOut = output;
        var trace = File.Exists(TracePath)
            ? File.ReadAllLines(TracePath).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList()
            : [];
        return (exit, err, trace);
    }

    public string WriteFile(string name, string text) => _root.Write(name, text);

    public static IEnumerable<JsonElement> Kind(List<JsonElement> trace, string kind) =>
        trace.Where(e => e.GetProperty("kind").GetString() == kind);

    public static string? Text(JsonElement e, string field) =>
        e.TryGetProperty(field, out var v) ? v.ToString() : null;

    public void Dispose()
    {
        Server.Dispose();
        _root.Dispose();
    }
}
