using System.Globalization;
using System.Text.Json;
using Glimmerkin.LocalHttp;
using Glimmerkin.Platform.Host;

namespace Glimmerkin.Soak;

/// <summary>
/// Soak: the shipped app, headless, for N frames of a seeded random walk of real input across
/// every screen, against a local time service and probe. It prints the run's figures at
/// intervals and fails (exit 1) on any exception, a run cut short, or growth: live nodes,
/// listeners or open descriptors above their first half's highest, or a managed heap above
/// 1.2 times its size after the warm-up.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        long frames = 100_000, every = 10_000, warmup = 10_000;
        var seed = 1;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var value = args[i + 1];
            switch (args[i])
            {
                case "--frames": frames = long.Parse(value, CultureInfo.InvariantCulture); break;
                case "--every": every = long.Parse(value, CultureInfo.InvariantCulture); break;
                case "--warmup": warmup = long.Parse(value, CultureInfo.InvariantCulture); break;
                case "--seed": seed = int.Parse(value, CultureInfo.InvariantCulture); break;
                default: return Usage($"unknown option {args[i]}");
            }
        }
        if (args.Length % 2 != 0) return Usage($"{args[^1]} needs a value");
        if (frames < 2 * every || every <= 0 || warmup < 0) return Usage("--frames must be at least twice --every, and both above 0");

        var root = Directory.CreateTempSubdirectory("glimmerkin-soak-").FullName;
        try
        {
            // The time service and the probe page on 127.0.0.1, so a soak needs no internet.
            using var services = new LocalHttpServer().Otherwise(HttpAnswer.Time());
            var settings = Path.Combine(root, "settings.json");
            File.WriteAllText(settings, JsonSerializer.Serialize(new { timeServiceUrl = services.Url("/utc"), connectivityProbeUrl = services.Url("/probe") }));
            // The one button that ends the app ends the soak too; the walk leaves it alone.
            var avoid = new HashSet<string>(StringComparer.Ordinal) { "TryAgainButton" };

            Console.WriteLine($"Soak: {frames:N0} frames, seed {seed}, figures every {every:N0} frames (heap after a full collection).");
            Console.WriteLine($"{"frame",12} {"exceptions",10} {"nodes",6} {"listeners",9} {"heap MiB",9} {"fds",5}  scene");
            var soak = new SoakModule(seed, every, warmup, avoid, s =>
                Console.WriteLine($"{s.Frame,12:N0} {s.Exceptions,10} {s.LiveNodes,6} {s.Listeners,9} {s.HeapBytes / 1048576.0,9:0.00} {s.OpenDescriptors,5}  {s.Scene}"));
            var started = DateTime.UtcNow;
            var exit = GuideHost.Run(
                ["--headless", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", Path.Combine(root, "data"),
                 "--settings", settings, "--seed", seed.ToString(CultureInfo.InvariantCulture),
                 // The trace is written as in any traced run (streamed, never kept), to nowhere.
                 "--trace", File.Exists("/dev/null") ? "/dev/null" : Path.Combine(root, "trace.jsonl")],
                App.Program.Setup(soak) with { WindowFactory = null },
                TextWriter.Null, Console.Error);
            Console.WriteLine($"Ran in {(DateTime.UtcNow - started).TotalSeconds:0.0} s of real time; the run exited {exit}.");
            Console.WriteLine("Scenes loaded: " + string.Join(", ", soak.Visits.Select(v => $"{v.Key} {v.Value:N0}")));
            return Verdict(soak.Samples, frames, warmup, exit);
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
        }
    }

    private static int Verdict(List<Sample> samples, long frames, long warmup, int exit)
    {
        var faults = new List<string>();
        if (exit != 0) faults.Add($"the run exited {exit}");
        if (samples.Count == 0 || samples[^1].Frame < frames) faults.Add($"the run stopped at frame {(samples.Count > 0 ? samples[^1].Frame : 0):N0} of {frames:N0}");
        if (samples.Count > 0 && samples[^1].Exceptions > 0) faults.Add($"{samples[^1].Exceptions} exceptions were absorbed");

        var settled = samples.Where(s => s.Frame >= warmup).ToList();
        if (settled.Count >= 2)
        {
            var half = settled.Count / 2;
            var first = settled.Take(half).ToList();
            var last = settled.Skip(half).ToList();
            void NoGrowth(string what, Func<Sample, long> read, long slack)
            {
                var before = first.Max(read);
                var after = last.Max(read);
                if (after > before + slack) faults.Add($"{what} grew: at most {before} in the first half, {after} in the second");
            }
            // Each screen has its own count of nodes and listeners (the final screen listens for
            // rewards), so these are compared screen by screen, for screens sampled in both halves.
            void NoGrowthOnAnyScreen(string what, Func<Sample, long> read)
            {
                foreach (var scene in first.Select(s => s.Scene).Intersect(last.Select(s => s.Scene)))
                {
                    var before = first.Where(s => s.Scene == scene).Max(read);
                    var after = last.Where(s => s.Scene == scene).Max(read);
                    if (after > before) faults.Add($"{what} on {scene} grew: at most {before} in the first half, {after} in the second");
                }
            }
            NoGrowthOnAnyScreen("live nodes", s => s.LiveNodes);
            NoGrowthOnAnyScreen("listeners", s => s.Listeners);
            // A request or two may be in flight when a figure is read.
            NoGrowth("open descriptors", s => s.OpenDescriptors, 4);
            var baseline = settled[0].HeapBytes;
            var peak = settled.Max(s => s.HeapBytes);
            Console.WriteLine($"Heap after the warm-up {baseline / 1048576.0:0.00} MiB, highest since {peak / 1048576.0:0.00} MiB ({(double)peak / baseline:0.00}×; the limit is 1.20×).");
            if (peak > baseline * 1.2) faults.Add($"the managed heap grew to {(double)peak / baseline:0.00}× its size after the warm-up");
        }
        foreach (var f in faults) Console.WriteLine("FAIL: " + f);
        if (faults.Count == 0) Console.WriteLine("OK: no exception, no growth.");
        return faults.Count == 0 ? 0 : 1;
    }

    private static int Usage(string problem)
    {
        Console.Error.WriteLine($"soak: {problem}");
        Console.Error.WriteLine("usage: Soak [--frames N] [--every N] [--warmup N] [--seed N]");
        return 2;
    }
}
