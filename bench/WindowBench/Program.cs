using System.Diagnostics;
using Glimmerkin.Platform.Window;

namespace Glimmerkin.Bench.WindowBench;

/// <summary>
/// Our window (engine frames through the renderer, a tip-like frame) against the window
/// library alone (a few rectangles and a line of text), the same number of frames at the same
/// size and frame rate, each in its own process so peak memory is its own. The two take turns
/// for a few rounds and the medians are compared, so a busy machine weighs on both alike.
/// Prints the ratios against the goals. Needs a display: run it under Xvfb, for example
/// <c>xvfb-run -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/WindowBench</c>.
/// Start-up figures come closer to a shipped build when the bench is published ahead-of-time
/// compiled: <c>dotnet publish bench/WindowBench -c Release -r linux-x64 -p:PublishReadyToRun=true -o out/windowbench</c>
/// and run <c>out/windowbench/WindowBench</c> the same way.
/// Usage: WindowBench [--frames N] [--rounds N] [--screenshot FILE.png]
/// </summary>
public static class Program
{
    private static readonly (string Name, Func<Measurement, double> Of, double Goal)[] Goals =
    [
        ("first frame (ms from process start)", m => m.FirstFrameMs, 1.3),
        ("CPU time per frame after warm-up (ms)", m => m.CpuMsPerFrame, 1.3),
        ("peak memory (MiB)", m => m.PeakMemoryMb, 1.5),
    ];

    public static int Main(string[] args)
    {
        var frames = 300;
        var rounds = 3;
        string? screenshot = null;
        string? child = null;
        string? pictures = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Length: frames = Math.Max(2, int.Parse(args[++i])); break;
                case "--rounds" when i + 1 < args.Length: rounds = Math.Max(1, int.Parse(args[++i])); break;
                case "--screenshot" when i + 1 < args.Length: screenshot = args[++i]; break;
                case "--child" when i + 1 < args.Length: child = args[++i]; break;
                case "--pictures" when i + 1 < args.Length: pictures = args[++i]; break;
                default:
                    Console.Error.WriteLine($"unknown argument '{args[i]}'. Usage: WindowBench [--frames N] [--rounds N] [--screenshot FILE.png]");
                    return 2;
            }
        }

        if (child is not null)
        {
            var m = child == "bare"
                ? BareWindowRun.Run(frames)
                : OurWindowRun.Run(child, frames, pictures ?? throw new ArgumentException("--pictures is missing"), screenshot);
            Console.WriteLine(m.ToJson());
            return 0;
        }

        if (!DisplayProbe.CanOpenWindow(out var reason))
        {
            Console.Error.WriteLine($"WindowBench needs a display ({reason}); run it under xvfb-run.");
            return 2;
        }
        var folder = Path.Combine(Path.GetTempPath(), "glimmerkin-windowbench-pictures-" + Environment.ProcessId);
        var bare = new List<Measurement>();
        var ours = new List<Measurement>();
        var plain = new List<Measurement>();
        var scene = new List<Measurement>();
        try
        {
            DemoPictures.Make(folder);
            // Both once before measuring, so neither pays for a cold disk cache alone.
            RunChild("bare", 2, folder, null);
            RunChild("ours", 2, folder, null);
            RunChild("scene", 2, folder, null);
            for (var r = 0; r < rounds; r++)
            {
                bare.Add(RunChild("bare", frames, folder, null));
                ours.Add(RunChild("ours", frames, folder, r == rounds - 1 ? screenshot : null));
                plain.Add(RunChild("plain", frames, folder, null));
                scene.Add(RunChild("scene", frames, folder, null));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        Console.WriteLine($"window bench: {frames} frames at 540 x 960, 60 frames per second; medians of {rounds} rounds");
        Console.WriteLine("our window on the demo scene (UI layer: panels, pictures, text, buttons, a scroll view) against the bare window:");
        var met = Table(scene, bare, withGoals: true);
        Console.WriteLine($"{met} of {Goals.Length} goals met");
        Console.WriteLine("our window with a tip-like frame drawn straight through the renderer:");
        Table(ours, bare, withGoals: false);
        Console.WriteLine("for scale, our window drawing the bare window's own picture (four rectangles, one line):");
        Table(plain, bare, withGoals: false);
        if (screenshot is not null) Console.WriteLine($"last frame of our window: {screenshot}");
        return 0;
    }

    private static int Table(List<Measurement> ours, List<Measurement> bare, bool withGoals)
    {
        Console.WriteLine($"  {"",-40}{"ours",10}{"bare",10}{"ratio",8}{(withGoals ? "   goal" : "")}");
        var met = 0;
        foreach (var (name, of, goal) in Goals)
        {
            var o = Median(ours.Select(of));
            var b = Median(bare.Select(of));
            var ratio = o / Math.Max(1e-9, b);
            var ok = ratio <= goal;
            if (ok) met++;
            var verdict = withGoals ? $"{goal,6:0.0}x  {(ok ? "met" : "MISSED")}" : "";
            Console.WriteLine($"  {name,-40}{o,10:0.00}{b,10:0.00}{ratio,7:0.00}x{verdict}");
        }
        return met;
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private static Measurement RunChild(string kind, int frames, string pictures, string? screenshot)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, UseShellExecute = false };
        var self = Environment.ProcessPath ?? "dotnet";
        start.FileName = self;
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in new[] { "--child", kind, "--frames", frames.ToString(), "--pictures", pictures }) start.ArgumentList.Add(a);
        if (screenshot is not null)
        {
            start.ArgumentList.Add("--screenshot");
            start.ArgumentList.Add(Path.GetFullPath(screenshot));
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start a child run");
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"the {kind} run failed with exit code {process.ExitCode}");
        var json = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last(l => l.StartsWith('{'));
        return Measurement.FromJson(json);
    }
}
