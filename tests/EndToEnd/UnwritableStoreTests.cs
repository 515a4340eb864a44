namespace Glimmerkin.Tests.EndToEnd;

/// <summary>A data folder whose store cannot be written: the run goes on in memory and says so once.</summary>
public sealed class UnwritableStoreTests
{
    [Fact]
    public void ConsentStillLeadsToTheGuideAndAToastSaysSettingsWillNotBeKept()
    {
        using var run = new GuideRun();
        // A folder where the store's temp file goes: no write can land, for root too.
        Directory.CreateDirectory(Path.Combine(run.Data, "prefs.json.tmp"));
        var (exit, err, trace) = run.Launch($"""
            wait 4
            expect scene GdprUpdated
            click Gdprok
            frames 2
            expect scene KrellixGuide0
            expect log "Settings cannot be saved in {run.Data} (permission denied); they are kept for this run only."
            expect pref GDPRKEYBEN 1
            wait 1
            ad close
            frames 2
            click NextButton
            frames 2
            expect text "Glimmerkin ModTip 2"
            pref text color "#123456"
            expect pref color "#123456"
            """);

        Assert.True(exit == 0, err);
        var toast = Assert.Single(GuideRun.Kind(trace, "toast"));
        Assert.Equal("Settings cannot be saved on this device. They will not be kept after the app closes.", GuideRun.Text(toast, "text"));
        Assert.Single(GuideRun.Kind(trace, "log"), e => GuideRun.Text(e, "text")!.StartsWith("Settings cannot be saved", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(run.Data, "prefs.json")));
    }
}
