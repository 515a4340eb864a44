using System.Diagnostics;
using System.Globalization;
using System.Text;
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Bench;

/// <summary>
/// Headless speed figures, each against a baseline measured in the same run:
/// 3,600 frames of a 100-object scene against an empty scene; reloading that scene by name;
/// and the app's process start to its first headless frame against a hello-world start.
/// Build and run with: dotnet run --project bench/HeadlessBench -c Release
/// </summary>
public static class Program
{
    private const int Frames = 3600;
    private const int FrameRuns = 9;
    private const int Reloads = 1000;
    private const int StartRuns = 10;

    public static int Main()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var scratch = Path.Combine(Path.GetTempPath(), "glimmerkin-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scratch);
        try
        {
            Console.WriteLine($"Glimmerkin Guide headless bench ({Environment.ProcessorCount} cores, .NET {Environment.Version})");
            Console.WriteLine();
            FramesAndReload(scratch);
            Console.WriteLine();
            StartUp(scratch);
            return 0;
        }
        finally
        {
            try { Directory.Delete(scratch, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>Ten rows of ten: a parent with nine children, each with a ticking behaviour.</summary>
    private static string HundredObjectScene()
    {
        var json = new StringBuilder("{\"objects\":[");
        for (var row = 0; row < 10; row++)
        {
            if (row > 0) json.Append(',');
            json.Append($"{{\"name\":\"Row{row}\",{Ticker(row)},\"children\":[");
            for (var c = 0; c < 9; c++)
            {
                if (c > 0) json.Append(',');
                json.Append($"{{\"name\":\"Item{c}\",{Ticker(row * 10 + c)}}}");
            }
            json.Append("]}");
        }
        return json.Append("]}").ToString();

        static string Ticker(int i) =>
            $"\"behaviors\":[{{\"type\":\"BenchTicker\",\"fields\":{{\"Speed\":{1 + i % 7}}}}}]";
    }

    private static Runtime MakeRuntime(string scratch, string name, string json)
    {
        var folder = Path.Combine(scratch, name);
        var runtime = new Runtime(new RuntimeOptions
        {
            DataFolder = Path.Combine(folder, "data"),
            AssetsFolder = Path.Combine(folder, "assets"),
            LogToFile = false,
        });
        var scene = runtime.Scenes.AddFromJson(name, json);
        runtime.LoadSceneNow(name);
        if (name == "Bench" && scene.ObjectCount != 100) throw new InvalidOperationException($"the bench scene has {scene.ObjectCount} objects");
        return runtime;
    }

    private static void FramesAndReload(string scratch)
    {
        using var full = MakeRuntime(scratch, "Bench", HundredObjectScene());
        using var empty = MakeRuntime(scratch, "Empty", "{\"objects\":[]}");

        // Warm both up so the timings are of steady code, not of the JIT.
        for (var i = 0; i < 600; i++) { full.RunFrame(); empty.RunFrame(); }

        var fullTimes = new List<double>();
        var emptyTimes = new List<double>();
        for (var r = 0; r < FrameRuns; r++)
        {
            emptyTimes.Add(Time(() => { for (var i = 0; i < Frames; i++) empty.RunFrame(); }));
            fullTimes.Add(Time(() => { for (var i = 0; i < Frames; i++) full.RunFrame(); }));
        }
        var fullMedian = Median(fullTimes);
        var emptyMedian = Median(emptyTimes);
        Console.WriteLine($"Headless frames: {Frames:N0} frames, median of {FrameRuns} runs");
        Console.WriteLine($"  100-object scene        {Ms(fullMedian),10}");
        Console.WriteLine($"  empty scene (baseline)  {Ms(emptyMedian),10}   ratio {fullMedian / emptyMedian:0.0}x");
        Console.WriteLine($"  goal: {Frames:N0} frames < 100 ms   {Verdict(fullMedian < 0.1)}");

        for (var i = 0; i < 50; i++) { full.LoadScene("Bench"); full.RunFrame(); full.RunFrame(); }
        // The swap happens at the end of the reload's frame; the new scene's behaviours begin in
        // the frame after it, so that frame is timed too, and a steady frame is the baseline.
        var reloads = new List<double>(Reloads);
        var firstFrames = new List<double>(Reloads);
        var steadyFrames = new List<double>(Reloads);
        for (var i = 0; i < Reloads; i++)
        {
            reloads.Add(Time(() => { full.LoadScene("Bench"); full.RunFrame(); }));
            firstFrames.Add(Time(() => full.RunFrame()));
            steadyFrames.Add(Time(() => full.RunFrame()));
        }
        var reloadMedian = Median(reloads);
        var firstMedian = Median(firstFrames);
        var steadyMedian = Median(steadyFrames);
        if (full.ActiveSceneName != "Bench" || full.FindAll<BenchTicker>().Count() != 100)
            throw new InvalidOperationException("the reloaded scene is not whole");
        Console.WriteLine();
        Console.WriteLine($"Scene reload by name: LoadScene + one frame, median of {Reloads:N0}");
        Console.WriteLine($"  reload + frame          {Ms(reloadMedian),10}");
        Console.WriteLine($"  new scene's first frame {Ms(firstMedian),10}   (its behaviours begin)");
        Console.WriteLine($"  steady frame (baseline) {Ms(steadyMedian),10}   ratio {(reloadMedian + firstMedian) / steadyMedian:0.0}x for both");
        Console.WriteLine($"  goal: reload < 1 ms         {Verdict(reloadMedian < 0.001)} ({Verdict(reloadMedian + firstMedian < 0.001)} with the first frame)");
    }

    private static void StartUp(string scratch)
    {
        var root = RepoRoot();
        var configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent?.Name ?? "Release";
        var tfm = new DirectoryInfo(AppContext.BaseDirectory).Name;
        var app = Program.Executable(Path.Combine(root, "app", "bin", configuration, tfm), "GlimmerkinGuide");
        var hello = Program.Executable(Path.Combine(root, "bench", "Hello", "bin", configuration, tfm), "Hello");
        // The trace on standard output marks the first frame; the clock stops at its first event.
        var appArgs = new List<string> { "--headless", "--frames", "1", "--data-dir", Path.Combine(scratch, "start-data"), "--trace", "/dev/stdout" };

        Console.WriteLine($"Process start to first headless frame ({configuration} build), median of {StartRuns} runs");
        var probe = RunProcess(app, appArgs);
        if (probe.Exit != 0)
        {
            // The shipped assets cannot start yet (no scenes in this build): time a one-scene install instead.
            var assets = Path.Combine(scratch, "start-assets");
            Directory.CreateDirectory(Path.Combine(assets, "scenes"));
            File.Copy(Path.Combine(Path.GetDirectoryName(app)!, "assets", "settings.json"), Path.Combine(assets, "settings.json"));
            File.WriteAllText(Path.Combine(assets, "scenes", "build.json"), "{\"scenes\":[\"Start\"]}");
            File.WriteAllText(Path.Combine(assets, "scenes", "Start.json"), "{\"objects\":[{\"name\":\"Root\"}]}");
            Console.WriteLine($"  (the shipped assets did not start: {probe.Err.Trim()}; timing a one-scene assets folder)");
            appArgs.AddRange(["--assets", assets]);
            probe = RunProcess(app, appArgs);
            if (probe.Exit != 0) throw new InvalidOperationException($"the app did not start: {probe.Err.Trim()}");
        }

        RunProcess(hello, []);
        var appTimes = new List<double>();
        var helloTimes = new List<double>();
        for (var i = 0; i < StartRuns; i++)
        {
            helloTimes.Add(RunProcess(hello, []).Seconds);
            appTimes.Add(RunProcess(app, appArgs, firstFrameMarker: "\"frame\":1,").Seconds);
        }
        var appMedian = Median(appTimes);
        var helloMedian = Median(helloTimes);
        Console.WriteLine($"  GlimmerkinGuide --headless --frames 1  {Ms(appMedian),10}");
        Console.WriteLine($"  hello world (baseline)                 {Ms(helloMedian),10}   ratio {appMedian / helloMedian:0.00}x");
        Console.WriteLine($"  goal: start <= 1.5x hello                  {Verdict(appMedian <= 1.5 * helloMedian)}");
    }

    /// <summary>
    /// Runs a program to its end. The time is to its exit, or, with <paramref name="firstFrameMarker"/>,
    /// to the first line of its output that holds the marker.
    /// </summary>
    private static (int Exit, double Seconds, string Err) RunProcess(string exe, IReadOnlyList<string> args, string? firstFrameMarker = null)
    {
        var start = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(start)!;
        var err = p.StandardError.ReadToEndAsync();
        double? marked = null;
        while (p.StandardOutput.ReadLine() is { } line)
            if (marked is null && firstFrameMarker is not null && line.Contains(firstFrameMarker, StringComparison.Ordinal))
                marked = clock.Elapsed.TotalSeconds;
        p.WaitForExit();
        var seconds = marked ?? clock.Elapsed.TotalSeconds;
        return (p.ExitCode, seconds, err.Result);
    }

    private static string Executable(string folder, string name)
    {
        var path = Path.Combine(folder, OperatingSystem.IsWindows() ? name + ".exe" : name);
        if (!File.Exists(path))
            throw new FileNotFoundException($"{path} is missing; build with: dotnet build GlimmerkinGuide.slnx -c Release");
        return path;
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "GlimmerkinGuide.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("run the bench from the repository's build output");
    }

    private static double Time(Action action)
    {
        var start = Stopwatch.GetTimestamp();
        action();
        return Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    private static string Ms(double seconds) => seconds < 0.01 ? $"{seconds * 1000:0.000} ms" : $"{seconds * 1000:0.0} ms";

    private static string Verdict(bool met) => met ? "met" : "NOT met";
}
