using System.Diagnostics;
using System.Globalization;
using System.Text;
using Glimmerkin.LocalHttp;
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Bench;

/// <summary>
/// Headless speed figures, each against a baseline measured in the same run:
/// 3,600 frames of a 100-object scene against an empty scene; reloading that scene by name;
/// 3,600 frames of the real app's guide screen against one; and the app's start to exit
/// against a hello world of its own kind (the JIT build against the JIT one, and the shipped native
/// build, when it is published, against a native one).
/// Build and run with: dotnet run --project bench/HeadlessBench -c Release
/// </summary>
public static class Program
{
    private const int Frames = 3600;
    private const int FrameRuns = 9;
    private const int Reloads = 1000;
    private const int StartRuns = 21;
    private const int GuideFrames = 3600;
    private const int GuideRuns = 9;

    public static int Main()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var scratch = Path.Combine(Path.GetTempPath(), "glimmerkin-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scratch);
        try
        {
            Console.WriteLine($"Glimmerkin Guide headless bench ({Environment.ProcessorCount} cores, .NET {Environment.Version})");
            Console.WriteLine();
            var root = RepoRoot();
            var configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent?.Name ?? "Release";
            var tfm = new DirectoryInfo(AppContext.BaseDirectory).Name;
            var app = Built(Path.Combine(root, "app", "bin", configuration, tfm), "GlimmerkinGuide");
            var hello = Built(Path.Combine(root, "bench", "Hello", "bin", configuration, tfm), "Hello");
            FramesAndReload(scratch);
            Console.WriteLine();
            GuideScreen(scratch, app);
            Console.WriteLine();
            StartUp(scratch, app, hello, root);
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
            BehaviorCatalogs = [Glimmerkin.Platform.Host.PlatformBehaviors.Catalog, BenchBehaviors.Catalog],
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

    /// <summary>
    /// The real app, every module attached, on its guide screen: start, consent already given, the
    /// start-up interstitial closed, then 3,600 frames more against one frame more, each a whole
    /// process; the difference is what the 3,600 frames cost. Alternating runs, medians.
    /// </summary>
    private static void GuideScreen(string scratch, string app)
    {
        using var server = new LocalHttpServer().Otherwise(HttpAnswer.Time());
        var settings = Path.Combine(scratch, "local-settings.json");
        File.WriteAllText(settings, $"{{\"timeServiceUrl\": \"{server.Url("/utc")}\", \"connectivityProbeUrl\": \"{server.Url("/probe")}\"}}");
        string[] Args(int frames, int run)
        {
            var script = Path.Combine(scratch, $"guide-{frames}.txt");
            File.WriteAllText(script, string.Join('\n',
                "pref int GDPRKEYBEN 1", "wait 4", "ad close", "expect scene KrellixGuide0", $"frames {frames}", "quit", ""));
            return ["--headless", "--settings", settings, "--script", script, "--seed", "7",
                "--data-dir", Path.Combine(scratch, $"guide-data-{frames}-{run}")];
        }

        var warm = ChildProcess.Run(app, Args(GuideFrames, 0));
        if (warm.Exit != 0) throw new InvalidOperationException($"the guide screen run failed: {warm.Err.Trim()}");
        var many = new List<double>();
        var one = new List<double>();
        for (var r = 1; r <= GuideRuns; r++)
        {
            one.Add(ChildProcess.Run(app, Args(1, r)).Seconds);
            many.Add(ChildProcess.Run(app, Args(GuideFrames, r)).Seconds);
        }
        var manyMedian = Median(many);
        var oneMedian = Median(one);
        var beyond = manyMedian - oneMedian;
        Console.WriteLine($"The app's guide screen, every module attached: whole processes, median of {GuideRuns} alternating runs");
        Console.WriteLine($"  {GuideFrames:N0} frames on the guide screen        {Ms(manyMedian),10}");
        Console.WriteLine($"  one frame on the guide screen (baseline) {Ms(oneMedian),10}");
        Console.WriteLine($"  {GuideFrames:N0} frames beyond one: {Ms(beyond)}   goal < 100 ms   {Verdict(beyond < 0.1)}");
    }

    /// <summary>
    /// Start to exit of a one-frame headless run, each build against a hello world of its own kind:
    /// the JIT build (what <c>dotnet run</c> starts) against the JIT hello world, and, once the app
    /// is published, the shipped native build against a native hello world (bench/Hello, published
    /// by the bench when it is missing). Whole processes, in turns, medians.
    /// </summary>
    private static void StartUp(string scratch, string app, string hello, string root)
    {
        var shipped = NativeBuild.Shipped(root);
        var nativeHello = shipped is null ? null : NativeBuild.Baseline(root, Path.Combine("bench", "Hello"), "Hello");
        // Each build has a data folder of its own, as a user's two builds would: the record of the
        // last good scene check names the program that made it, so one folder shared by the two
        // would send each start of either to the full check.
        var appArgs = new[] { "--headless", "--frames", "1", "--data-dir", Path.Combine(scratch, "start-data-jit") };
        var shippedArgs = new[] { "--headless", "--frames", "1", "--data-dir", Path.Combine(scratch, "start-data-native") };
        var probe = ChildProcess.Run(app, appArgs);
        if (probe.Exit != 0) throw new InvalidOperationException($"the app did not start: {probe.Err.Trim()}");
        if (shipped is not null) ChildProcess.Run(shipped, shippedArgs);
        ChildProcess.Run(hello, []);
        if (nativeHello is not null) ChildProcess.Run(nativeHello, []);

        var helloTimes = new List<double>();
        var appTimes = new List<double>();
        var helloCpu = new List<double>();
        var appCpu = new List<double>();
        var nativeHelloTimes = new List<double>();
        var shippedTimes = new List<double>();
        for (var i = 0; i < StartRuns; i++)
        {
            var helloRun = ChildProcess.RunCounted(hello, []);
            helloTimes.Add(helloRun.Seconds);
            helloCpu.Add(helloRun.CpuSeconds);
            var appRun = ChildProcess.RunCounted(app, appArgs);
            appTimes.Add(appRun.Seconds);
            appCpu.Add(appRun.CpuSeconds);
            if (shipped is null || nativeHello is null) continue;
            nativeHelloTimes.Add(ChildProcess.Run(nativeHello, []).Seconds);
            shippedTimes.Add(ChildProcess.Run(shipped, shippedArgs).Seconds);
        }
        Console.WriteLine($"Start to exit of --headless --frames 1, median of {StartRuns} alternating runs, each build against a hello world of its kind");
        Console.WriteLine($"  {"",-40}{"ours",10}{"baseline",10}{"ratio",8}{"goal",8}");
        StartRow("JIT build vs JIT hello world", appTimes, helloTimes, 2.0);
        if (!appCpu.Exists(double.IsNaN)) StartRow("  the same, CPU time (user + system)", appCpu, helloCpu, 4.0);
        if (shipped is null)
        {
            Console.WriteLine("  shipped build: not published (dotnet publish app -c Release); its row is timed against a native hello world, goal <= 1.5x");
            return;
        }
        StartRow("shipped build vs native hello world", shippedTimes, nativeHelloTimes, 1.5);
        Console.WriteLine($"  shipped: {Path.GetRelativePath(root, shipped)}; native hello world: {Path.GetRelativePath(root, nativeHello!)}");
    }

    private static void StartRow(string name, List<double> ours, List<double> baseline, double goal)
    {
        var o = Median(ours);
        var b = Median(baseline);
        var ratio = o / Math.Max(1e-9, b);
        Console.WriteLine($"  {name,-40}{Ms(o),10}{Ms(b),10}{ratio,7:0.00}x{goal,7:0.0}x  {Verdict(ratio <= goal)}");
    }

    private static string Built(string folder, string name) =>
        ChildProcess.Find(folder, name)
        ?? throw new FileNotFoundException($"{Path.Combine(folder, name)} is missing; build with: dotnet build GlimmerkinGuide.slnx -c Release");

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
