using System.Diagnostics;
using System.Text.Json;
using Glimmerkin.LocalHttp;

namespace Glimmerkin.Tools.TraceCompare;

/// <summary>
/// Runs each shipped scene headless in the JIT build and in the native build, with the same seed,
/// data folder, settings (a local time service and probe) and script, and compares their traces,
/// exit codes and output line by line. Exit 0 when every case agrees.
///
/// Usage: TraceCompare --native PATH [--repo DIR]
/// The JIT build is run as `dotnet run --project app -c Release --no-build`, so build it first.
/// </summary>
public static class Program
{
    private static readonly DateTime FixedUtc = new(2025, 6, 1, 12, 0, 0, DateTimeKind.Utc);
    private const int Seed = 7;

    public static int Main(string[] args)
    {
        string? native = null;
        var repo = Directory.GetCurrentDirectory();
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--native" when i + 1 < args.Length: native = Path.GetFullPath(args[++i]); break;
                case "--repo" when i + 1 < args.Length: repo = Path.GetFullPath(args[++i]); break;
                default:
                    Console.Error.WriteLine("usage: TraceCompare --native PATH [--repo DIR]");
                    return 2;
            }
        }
        if (native is null || !File.Exists(native))
        {
            Console.Error.WriteLine($"TraceCompare: no native program at '{native}' (dotnet publish app -c Release makes it)");
            return 2;
        }

        var clock = Stopwatch.StartNew();
        var work = Directory.CreateTempSubdirectory("glimmerkin-traces-");
        try
        {
            // Every path answers the same fixed time, so both builds see the same date and a working network.
            using var server = new LocalHttpServer().Otherwise(HttpAnswer.Time(() => FixedUtc));
            var settings = Path.Combine(work.FullName, "settings.json");
            File.WriteAllText(settings, JsonSerializer.Serialize(new Dictionary<string, string>
            {
                ["timeServiceUrl"] = server.Url("/utc"),
                ["connectivityProbeUrl"] = server.Url("/probe"),
            }));
            var cases = RunCase.For(ShippedScenes(repo), File.ReadAllText(Path.Combine(repo, "examples", "demo.txt")));
            var differing = 0;
            foreach (var c in cases)
            {
                var jit = Run(c, work.FullName, settings, "dotnet", ["run", "--project", Path.Combine(repo, "app"), "-c", "Release", "--no-build", "--"]);
                var aot = Run(c, work.FullName, settings, native, []);
                var difference = jit.FirstDifference(aot);
                if (difference is null)
                    Console.WriteLine($"same    {c.Name}: {jit.Trace.Length} trace events, exit {jit.Exit}");
                else
                {
                    differing++;
                    Console.WriteLine($"DIFFERS {c.Name}: {difference}");
                }
            }
            Console.WriteLine($"{cases.Count - differing} of {cases.Count} cases agree between the JIT and the native build ({clock.Elapsed.TotalSeconds:0.0} s)");
            return differing == 0 ? 0 : 1;
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }

    private static IEnumerable<string> ShippedScenes(string repo)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(repo, "assets", "scenes", "build.json")));
        return doc.RootElement.GetProperty("scenes").EnumerateArray().Select(s => s.GetString()!).ToList();
    }

    /// <summary>One headless run in a fresh data folder at the same path for both builds, so paths in the trace agree.</summary>
    private static RunResult Run(RunCase c, string work, string settings, string program, IReadOnlyList<string> prefix)
    {
        var data = Path.Combine(work, "data");
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        var script = Path.Combine(work, "script.txt");
        File.WriteAllText(script, c.Script + "\n");
        var trace = Path.Combine(work, "trace.jsonl");
        File.Delete(trace);

        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = work };
        foreach (var a in prefix) start.ArgumentList.Add(a);
        string[] options = ["--headless", "--seed", Seed.ToString(), "--data-dir", data, "--settings", settings,
            "--script", script, "--trace", trace, "--frames", "2000"];
        foreach (var a in options) start.ArgumentList.Add(a);
        if (c.Scene is not null)
        {
            start.ArgumentList.Add("--scene");
            start.ArgumentList.Add(c.Scene);
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"could not start {program}");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            return new RunResult(-1, ["(timed out after 2 minutes)"], [], []);
        }
        return new RunResult(process.ExitCode,
            File.Exists(trace) ? File.ReadAllLines(trace) : [],
            Lines(output.Result), Lines(error.Result));
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
}
