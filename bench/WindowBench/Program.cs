using System.Diagnostics;
using Glimmerkin.Platform.Window;

namespace Glimmerkin.Bench.WindowBench;

/// <summary>
/// Our window against plain Raylib-cs programs, each run in its own process, in turns for a few
/// rounds, medians compared, so a busy machine weighs on all alike:
/// "tip", the real app on its first tip (every module attached) drawing every frame, against
/// "hand", a hand-written Raylib-cs program drawing the same picture (the same shapes, textures
/// and text, written down from the app's own frame); "idle", the same app left alone on the
/// screen, against "bare", the window library alone redrawing a few rectangles and a line of text
/// every frame; and the first frame and peak memory against the bare window.
/// Needs a display: run it under Xvfb, for example
/// <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/WindowBench</c>.
/// Usage: WindowBench [--frames N] [--rounds N]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Enough frames that the first ones, while the runtime still compiles hot code, weigh little.
        var frames = 600;
        var rounds = 3;
        string? child = null;
        string? scratch = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Length: frames = Math.Max(10, int.Parse(args[++i])); break;
                case "--rounds" when i + 1 < args.Length: rounds = Math.Max(1, int.Parse(args[++i])); break;
                case "--child" when i + 1 < args.Length: child = args[++i]; break;
                case "--scratch" when i + 1 < args.Length: scratch = args[++i]; break;
                default:
                    Console.Error.WriteLine($"unknown argument '{args[i]}'. Usage: WindowBench [--frames N] [--rounds N]");
                    return 2;
            }
        }

        if (child is not null) return RunChild(child, frames, scratch ?? throw new ArgumentException("--scratch is missing"));

        if (!DisplayProbe.CanOpenWindow(out var reason))
        {
            Console.Error.WriteLine($"WindowBench needs a display ({reason}); run it under xvfb-run.");
            return 2;
        }
        var folder = Path.Combine(Path.GetTempPath(), "glimmerkin-windowbench-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        var difference = "";
        var runs = new Dictionary<string, List<Measurement>> { ["bare"] = [], ["hand"] = [], ["tip"] = [], ["idle"] = [] };
        try
        {
            // The app writes down its tip screen's picture first; each kind runs once before measuring, so none pays for a cold disk cache alone.
            Spawn("shapes", 60, folder);
            Spawn("hand-shot", 20, folder);
            difference = PictureDifference.Between(Path.Combine(folder, "tip-shapes.png"), Path.Combine(folder, "hand-shot.png"));
            foreach (var kind in runs.Keys) Spawn(kind, 20, folder);
            for (var r = 0; r < rounds; r++)
                foreach (var kind in runs.Keys)
                    runs[kind].Add(Spawn(kind, frames, folder));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        var tip = runs["tip"];
        var hand = runs["hand"];
        var idle = runs["idle"];
        var bare = runs["bare"];
        Console.WriteLine($"window bench: {frames} frames at {BareWindowRun.Width} x {BareWindowRun.Height}, 60 frames per second; medians of {rounds} rounds, each run its own process");
        Console.WriteLine($"  {"",-58}{"ours",10}{"baseline",10}{"ratio",8}{"goal",8}");
        var rows = new[]
        {
            Row("tip screen, CPU per drawn frame (ms) vs hand-written", tip, hand, m => m.CpuMsPerFrame, 1.15),
            Row("tip screen left alone, CPU per frame (ms) vs bare", idle, bare, m => m.CpuMsPerFrame, 0.3),
            Row("first frame shown, ms from process start, vs bare", tip, bare, m => m.FirstFrameMs, 1.1),
            Row("peak memory (MiB) vs bare", tip, bare, m => m.PeakMemoryMb, 1.5),
        };
        Console.WriteLine($"{rows.Count(ok => ok)} of {rows.Length} goals met");
        Console.WriteLine($"  the hand-written program's picture against ours: {difference}");
        Console.WriteLine($"  frames drawn of {frames}: tip {Median(tip.Select(m => (double)m.FramesDrawn)):0}, left alone {Median(idle.Select(m => (double)m.FramesDrawn)):0} (a picture is drawn again after at most {RaylibWindowBackend.RepaintAfterSeconds} s)");
        Console.WriteLine("  the first-frame goal is the shipped (ahead-of-time compiled) build's; this bench runs the app as dotnet run does");
        return 0;
    }

    private static bool Row(string name, List<Measurement> ours, List<Measurement> baseline, Func<Measurement, double> of, double goal)
    {
        var o = Median(ours.Select(of));
        var b = Median(baseline.Select(of));
        var ratio = o / Math.Max(1e-9, b);
        var met = ratio <= goal;
        Console.WriteLine($"  {name,-58}{o,10:0.00}{b,10:0.00}{ratio,7:0.00}x{goal,7:0.00}x  {(met ? "met" : "MISSED")}");
        return met;
    }

    private static int RunChild(string kind, int frames, string scratch)
    {
        var shapes = Path.Combine(scratch, "tip-shapes.jsonl");
        var m = kind switch
        {
            "bare" => BareWindowRun.Run(frames),
            "hand" or "hand-shot" => HandDrawnRun.Run(frames, shapes, Path.Combine(RepoAssets(), "fonts", "DejaVuSans.ttf"),
                kind == "hand-shot" ? Path.Combine(scratch, "hand-shot.png") : null),
            "tip" or "idle" => AppWindowRun.Run(kind, frames, scratch, null),
            "shapes" => AppWindowRun.Run("tip", frames, scratch, shapes),
            _ => throw new ArgumentException($"unknown run '{kind}'"),
        };
        Console.WriteLine(m.ToJson());
        return 0;
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    /// <summary>The repository's assets folder, found from the bench's output folder.</summary>
    internal static string RepoAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "GlimmerkinGuide.slnx"))) return Path.Combine(dir.FullName, "assets");
        throw new DirectoryNotFoundException("run the bench from the repository's build output");
    }

    private static Measurement Spawn(string kind, int frames, string scratch)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, UseShellExecute = false };
        var self = Environment.ProcessPath ?? "dotnet";
        start.FileName = self;
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in new[] { "--child", kind, "--frames", frames.ToString(), "--scratch", scratch }) start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start a child run");
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"the {kind} run failed with exit code {process.ExitCode}");
        var json = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last(l => l.StartsWith('{'));
        return Measurement.FromJson(json);
    }
}
