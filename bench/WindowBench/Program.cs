using Glimmerkin.LocalHttp;
using Glimmerkin.Platform.Window;

namespace Glimmerkin.Bench.WindowBench;

/// <summary>
/// Our window against plain Raylib-cs programs, each run in its own process, in turns for a few
/// rounds, medians compared, so a busy machine weighs on all alike:
/// "tip", the real app on its first tip (every module attached) drawing every frame, against
/// "hand", a hand-written Raylib-cs program drawing the same picture (the same shapes, textures
/// and text, written down from the app's own frame); "idle", the same app left alone on the
/// screen, against "bare", the window library alone redrawing a few rectangles and a line of text
/// every frame; peak memory against the bare window; and start, first frame shown and exit, whole
/// processes, one frame each, each build against the bare window built the same way
/// (bench/BareWindow): the JIT build against its JIT build, and, once the app is published, the
/// shipped native program against the native bare window (published by the bench when missing).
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
        using var server = new LocalHttpServer().Otherwise(HttpAnswer.Time());
        File.WriteAllText(LocalSettings(folder), $"{{\"timeServiceUrl\": \"{server.Url("/utc")}\", \"connectivityProbeUrl\": \"{server.Url("/probe")}\"}}");
        var difference = "";
        var runs = new Dictionary<string, List<Measurement>> { ["bare"] = [], ["hand"] = [], ["tip"] = [], ["idle"] = [] };
        var root = Path.GetDirectoryName(RepoAssets())!;
        var shipped = NativeBuild.Shipped(root);
        var nativeBare = shipped is null ? null : NativeBuild.Baseline(root, Path.Combine("bench", "BareWindow"), "BareWindow");
        var jitApp = ChildProcess.Find(Path.Combine(root, "app", "bin", "Release", "net10.0"), "GlimmerkinGuide");
        var jitBare = ChildProcess.Find(Path.Combine(root, "bench", "BareWindow", "bin", "Release", "net10.0"), "BareWindow");
        var starts = new Dictionary<string, List<double>> { ["shipped"] = [], ["native bare"] = [], ["jit"] = [], ["jit bare"] = [] };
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
            // Whole processes, start to exit, each showing one frame: the app on the tip screen and the
            // bare window, each build against the bare window built the same way, in turns, after one
            // of each unmeasured.
            var programs = new List<(string Kind, string Program, List<string> Args)>();
            if (jitApp is not null && jitBare is not null) programs.AddRange([("jit", jitApp, AppStartArgs(folder, "jit")), ("jit bare", jitBare, [])]);
            if (shipped is not null && nativeBare is not null) programs.AddRange([("shipped", shipped, AppStartArgs(folder, "shipped")), ("native bare", nativeBare, [])]);
            foreach (var (_, program, arguments) in programs) TimeProcess(program, arguments);
            for (var r = 0; r < StartRounds; r++)
                foreach (var (kind, program, arguments) in programs)
                    starts[kind].Add(TimeProcess(program, arguments));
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
        bool[] rows =
        {
            Row("tip screen, CPU per drawn frame (ms) vs hand-written", tip, hand, m => m.CpuMsPerFrame, 1.15),
            Row("tip screen left alone, CPU per frame (ms) vs bare", idle, bare, m => m.CpuMsPerFrame, 0.3),
            Row("peak memory (MiB) vs bare", tip, bare, m => m.PeakMemoryMb, 1.5),
        };
        if (starts["shipped"].Count > 0)
            rows = [.. rows, Row("shipped: start, first frame, exit (ms) vs native bare", starts["shipped"], starts["native bare"], 1.1)];
        // Frames on time: the rate the frames came at, in real time, against the 60 a second asked for.
        rows = [.. rows, RateRow("tip screen, frames per second (every frame drawn) vs 60", tip), RateRow("tip screen left alone, frames per second vs 60", idle)];
        // The goal is the shipped build's; the JIT build's own figures are shown beside it.
        if (starts["jit"].Count > 0)
            Info("JIT build: start, first frame, exit (ms) vs JIT bare", Median(starts["jit"]), Median(starts["jit bare"]));
        Info("JIT build: first frame shown, ms from process start, vs bare", Median(tip.Select(m => m.FirstFrameMs)), Median(bare.Select(m => m.FirstFrameMs)));
        Console.WriteLine($"{rows.Count(ok => ok)} of {rows.Length} goals met");
        Console.WriteLine($"  the hand-written program's picture against ours: {difference}");
        Console.WriteLine($"  the bare window's own rate (the window library's pacing): {Median(bare.Select(m => m.FramesPerSecond)):0.00} frames per second");
        Console.WriteLine($"  frames drawn of {frames}: tip {Median(tip.Select(m => (double)m.FramesDrawn)):0}, left alone {Median(idle.Select(m => (double)m.FramesDrawn)):0} (a picture is drawn again after at most {RaylibWindowBackend.RepaintAfterSeconds} s)");
        Console.WriteLine(shipped is null
            ? "  the first-frame goal is the shipped build's: publish it (dotnet publish app -c Release) for its row"
            : $"  the first-frame goal is the shipped build's ({Path.GetRelativePath(root, shipped)} against {Path.GetRelativePath(root, nativeBare!)}: {StartRounds} runs of each, one frame each)");
        return 0;
    }

    /// <summary>Frames per second after the warm-up against the rate asked for; the goal is to be within 1 % of it.</summary>
    private static bool RateRow(string name, List<Measurement> runs)
    {
        const double asked = 60;
        var rate = Median(runs.Select(m => m.FramesPerSecond));
        var ratio = rate / asked;
        var met = Math.Abs(ratio - 1) <= 0.01;
        Console.WriteLine($"  {name,-58}{rate,10:0.00}{asked,10:0.00}{ratio,7:0.000}x{"±1 %",8}  {(met ? "met" : "MISSED")}");
        return met;
    }

    private static void Info(string name, double ours, double baseline) =>
        Console.WriteLine($"  {name,-58}{ours,10:0.00}{baseline,10:0.00}{ours / Math.Max(1e-9, baseline),7:0.00}x{"",8}  (no goal)");

    private static bool Row(string name, List<Measurement> ours, List<Measurement> baseline, Func<Measurement, double> of, double goal) =>
        Row(name, ours.Select(of).ToList(), baseline.Select(of).ToList(), goal);

    private static bool Row(string name, List<double> ours, List<double> baseline, double goal)
    {
        var o = Median(ours);
        var b = Median(baseline);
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

    private const int StartRounds = 7;

    /// <summary>Longest a child run may take; one that hangs is stopped and fails the bench.</summary>
    private static readonly TimeSpan ChildLimit = TimeSpan.FromMinutes(3);

    /// <summary>The settings file, in the bench's scratch folder, that points the app at the bench's local server.</summary>
    internal static string LocalSettings(string scratch) => Path.Combine(scratch, "local-settings.json");

    /// <summary>The app on the first tip for one frame, its requests answered by the bench's server; each build keeps a data folder of its own.</summary>
    private static List<string> AppStartArgs(string scratch, string build) =>
        ["--window", "--scene", AppWindowRun.TipScene, "--frames", "1", "--seed", "7",
            "--data-dir", Path.Combine(scratch, build + "-data"), "--settings", LocalSettings(scratch)];

    /// <summary>This bench's own program and the arguments that start it as a child run.</summary>
    private static List<string> ChildArgs(string kind, int frames, string scratch)
    {
        var args = new List<string>();
        if (Path.GetFileNameWithoutExtension(Self()) == "dotnet") args.Add(typeof(Program).Assembly.Location);
        args.AddRange(["--child", kind, "--frames", frames.ToString(), "--scratch", scratch]);
        return args;
    }

    private static string Self() => Environment.ProcessPath ?? "dotnet";

    /// <summary>Milliseconds from starting the program to its exit; it must end well.</summary>
    private static double TimeProcess(string program, List<string> args)
    {
        var run = ChildProcess.Run(program, args, ChildLimit);
        if (run.Exit != 0) throw new InvalidOperationException($"{Path.GetFileName(program)} ended with exit code {run.Exit}: {run.Err.Trim()}");
        return run.Seconds * 1000;
    }

    private static Measurement Spawn(string kind, int frames, string scratch)
    {
        var run = ChildProcess.Run(Self(), ChildArgs(kind, frames, scratch), ChildLimit);
        if (run.Exit != 0) throw new InvalidOperationException($"the {kind} run failed with exit code {run.Exit}: {run.Err.Trim()}");
        var json = run.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last(l => l.StartsWith('{'));
        return Measurement.FromJson(json);
    }
}
