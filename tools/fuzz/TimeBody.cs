using System.Diagnostics;
using Glimmerkin.App;
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Fuzz;

/// <summary>
/// The time service's answer, read by the advert manager's own date fetch: the fuzzed bytes are
/// the body of a successful answer, and the manager must end in one of its log lines.
/// </summary>
internal static class TimeBody
{
    private static readonly string Body = Path.Combine(Path.GetTempPath(), $"glimmerkin-fuzz-utc-{Environment.ProcessId}");
    private static readonly TimeSpan AnswerBudget = TimeSpan.FromSeconds(5);
    private static Runtime? _runtime;

    public static void Run(byte[] input)
    {
        var runtime = _runtime ??= Start();
        File.WriteAllBytes(Body, input);
        var before = runtime.Log.Written;
        // The manager outlives scene loads: the last one goes first, so each input meets a fresh one alone.
        foreach (var root in runtime.Roots.ToArray()) root.Destroy();
        runtime.RunFrame();
        GuideRun.Begin(runtime);
        runtime.LoadScene("Ads");
        for (var frame = 0; frame < 600; frame++)
        {
            AwaitAnswer(runtime.MainQueue);
            runtime.RunFrame();
            if (runtime.Log.Written > before && runtime.Log.Lines[^1].StartsWith("today", StringComparison.Ordinal)) return;
        }
        throw new InvalidOperationException("the date fetch never ended in its log line");
    }

    /// <summary>
    /// Spins until the fetch in flight has handed its end to the main thread (at most
    /// <see cref="AnswerBudget"/>). The fetcher's own wait polls once a millisecond, which
    /// would be most of an input's time here.
    /// </summary>
    private static void AwaitAnswer(MainThreadQueue queue)
    {
        var waited = Stopwatch.StartNew();
        var spin = new SpinWait();
        while (queue.InFlight > 0 && queue.IsEmpty && waited.Elapsed < AnswerBudget) spin.SpinOnce(sleep1Threshold: -1);
    }

    private static Runtime Start()
    {
        var data = Directory.CreateTempSubdirectory("glimmerkin-fuzz-").FullName;
        var runtime = new Runtime(new RuntimeOptions
        {
            DataFolder = data,
            AssetsFolder = data,
            LogToFile = false,
            // A file path stands in for the address: the answer is read from it as a successful body.
            Settings = BuildSettings.Of((Glimmerkin.Config.GuideSettings.TimeServiceUrl, Body)),
            BehaviorCatalogs = [Glimmerkin.Platform.Host.PlatformBehaviors.Catalog, Glimmerkin.App.AppBehaviors.Catalog],
        })
        {
            RethrowErrors = true,
        };
        runtime.Trace.Record = false;
        runtime.Scenes.AddFromJson("Ads", """{"objects":[{"name":"AdManager","behaviors":[{"type":"AllAds"}]}]}""");
        runtime.LoadSceneNow("Ads");
        return runtime;
    }
}
