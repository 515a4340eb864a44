/*
 * Runs the app's host twice in one process and checks that each run loads only the ad units from
 * its own settings file. Each run writes its inputs under a shared temp root, passes them as
 * command-line arguments and returns its trace as parsed JSON, from which the loaded units are
 * picked. A unit carried over from the first run would show up in the second list and fail the
 * comparison.
 */
using System.Text.Json;
using Glimmerkin.App;
using Glimmerkin.Platform.AdNetwork;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Host;
using Glimmerkin.Platform.Push;
using Glimmerkin.Platform.Ui;
using Glimmerkin.Platform.Wiring;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Automation;

/// <summary>Whole runs of the shipped app in one process, one after another, each with its own settings.</summary>
[Collection("AppStatics")]
public sealed class PerRunStateTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("glimmerkin-runs-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// The name must differ between runs: it keys the settings file, data folder and trace, while
    /// the ads and script files are overwritten with the same text.
    /// </summary>
    private List<JsonElement> RunWith(string name, string interstitialUnit, string rewardedUnit)
    {
        var settings = Path.Combine(_root, name + ".json");
        File.WriteAllText(settings, JsonSerializer.Serialize(new
        {
            Lv_inter_ids = new[] { interstitialUnit },
            Lv_rwd_ids = new[] { rewardedUnit },
            timeServiceUrl = "http://127.0.0.1:9/utc",
        }));
        var ads = Path.Combine(_root, "ads.json");
        File.WriteAllText(ads, """{"initDelay": 0.1, "loadLatency": 0.1}""");
        var script = Path.Combine(_root, "run.txt");
        File.WriteAllText(script, "wait 11\nquit");
        var trace = Path.Combine(_root, name + ".jsonl");
        // Modules are built anew for each run, so no module instance carries its fields into the
        // next.
        IHostModule[] modules = [new GuideRun(), new DeviceModule(), new UiModule(), new AdsModule(), new PushModule()];
        // The program's own assembly only: the host must find every behaviour from what it is handed.
        var exit = GuideHost.Run(
            ["--headless", "--data-dir", Path.Combine(_root, name), "--settings", settings, "--ads", ads, "--script", script, "--trace", trace],
            new HostSetup(modules, [Glimmerkin.App.AppBehaviors.Catalog], null) { Program = Glimmerkin.App.Program.Info, Settings = Glimmerkin.Config.GuideSettings.All }, TextWriter.Null, TextWriter.Null);
        Assert.Equal(GuideHost.ExitOk, exit);
        // Clone detaches each element from its JsonDocument, so the list does not depend on the
        // documents' lifetime.
        return File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    /// <summary>
    /// Repeated loads of a unit count once and the result is sorted, so neither retries nor load
    /// order affect the comparison. Ad events without an op are skipped, but an event without a
    /// kind throws.
    /// </summary>
    private static string[] LoadedUnits(List<JsonElement> trace) =>
        trace.Where(e => e.GetProperty("kind").GetString() == "ad" && e.TryGetProperty("op", out var op) && op.GetString() == "load")
            .Select(e => e.GetProperty("unit").GetString()!).Distinct().Order().ToArray();

    [Fact]
    public void TwoRunsInOneProcessEachUseTheirOwnAdUnits()
    {
        var first = RunWith("first", "aaaaaaaaaaaaaaaa", "bbbbbbbbbbbbbbbb");
        var second = RunWith("second", "cccccccccccccccc", "dddddddddddddddd");

        Assert.Equal(["aaaaaaaaaaaaaaaa", "bbbbbbbbbbbbbbbb"], LoadedUnits(first));
        Assert.Equal(["cccccccccccccccc", "dddddddddddddddd"], LoadedUnits(second));
    }
}
