/*
 * Drives the shipped app through GuideRun with small scripts of waits, clicks and expectations,
 * then checks the trace the launch left behind. The exit code is asserted before most trace
 * checks, with standard error as the message, so a failed launch explains itself. A GuideRun keeps
 * one data folder for its lifetime: the accepted-consent test launches twice on it, while the
 * other tests launch once on a fresh one. Scripts that begin by setting GDPRKEYBEN to 1 skip the
 * consent screen and go straight to what they test.
 */
using System.Text;
using System.Text.Json;

namespace Glimmerkin.Tests.EndToEnd;

/// <summary>Whole launches of the shipped app: start-up routes, consent, the tour of the tips, the probe.</summary>
public class GuideFlowTests
{
    /// <summary>
    /// Keeps only entries whose op is "show". Entries that carry an event instead, such as loaded
    /// or displayed, have no op, so Text gives null and they are not counted.
    /// </summary>
    private static List<JsonElement> Shows(List<JsonElement> trace) =>
        GuideRun.Kind(trace, "ad").Where(e => GuideRun.Text(e, "op") == "show").ToList();

    /// <summary>
    /// Takes the first entry into the scene, so later visits do not matter; a scene that was never
    /// entered makes First throw rather than return a time.
    /// </summary>
    private static double SceneTime(List<JsonElement> trace, string name) =>
        GuideRun.Kind(trace, "scene").First(e => GuideRun.Text(e, "name") == name).GetProperty("t").GetDouble();

    [Fact]
    public void TheExampleScriptOfTheReadmeRunsOnAFreshDataFolder()
    {
        using var run = new GuideRun();
        // The example is read from the repository at run time, so an edit to demo.txt is tested
        // here and must still reach KrellixGuide0.
        var (exit, err, trace) = run.Launch(File.ReadAllText(Path.Combine(Support.RepoPaths.Root, "examples", "demo.txt")));
        Assert.True(exit == 0, err);
        Assert.Contains(GuideRun.Kind(trace, "scene"), e => GuideRun.Text(e, "name") == "KrellixGuide0");
    }

    [Fact]
    public void TheSdkKeyReachesTheAdNetworkButNoLogTraceOrOutput()
    {
        using var run = new GuideRun();
        const string key = "Key-0123456789_abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ-0123456789_abcdefg";
        Assert.Equal(86, key.Length);
        // The key is added to the settings GuideRun already wrote, which keeps the local time
        // service and probe addresses in place.
        var settings = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(run.Settings))!.AsObject();
        settings["adSdkKey"] = key;
        File.WriteAllText(run.Settings, settings.ToJsonString());
        var profile = run.WriteFile("ads.json", """{"initDelay": 0.5}""");
        var (exit, err, trace) = run.Launch("wait 3\nquit", "--ads", profile);

        Assert.True(exit == 0, err);
        // The network only initialises with a key of the right form: the key was really used.
        Assert.Contains(GuideRun.Kind(trace, "ad"), e => GuideRun.Text(e, "event") == "initialized");
        Assert.DoesNotContain(key, File.ReadAllText(run.TracePath));
        Assert.DoesNotContain(key, File.ReadAllText(Path.Combine(run.Data, "log.txt")));
        Assert.DoesNotContain(key, err + run.LastOut);
    }

    [Fact]
    public void FirstRunWithoutAdsReachesConsentAtThirteenSeconds()
    {
        using var run = new GuideRun();
        var profile = run.WriteFile("ads.json", """{"initDelay": "never"}""");
        // The script looks at 12.9 s and again at 13.1 s, on either side of the change of scene;
        // the trace check below then narrows it to 13.0 to 13.05 s.
        var (exit, err, trace) = run.Launch("""
            wait 12.9
            expect scene Startup
            wait 0.2
            expect scene GdprUpdated
            """, "--ads", profile);

        Assert.True(exit == 0, err);
        Assert.InRange(SceneTime(trace, "GdprUpdated"), 13.0, 13.05);
        Assert.Empty(Shows(trace));
    }

    [Fact]
    public void FirstRunWithAdsGoesToConsentAsSoonAsAnInterstitialIsReadyWithoutShowingIt()
    {
        using var run = new GuideRun();
        var (exit, err, trace) = run.Launch("""
            wait 4
            expect scene GdprUpdated
            expect log "today from internet:Current_date ok 29"
            """);

        Assert.True(exit == 0, err);
        var loaded = GuideRun.Kind(trace, "ad").First(e => GuideRun.Text(e, "event") == "loaded" && GuideRun.Text(e, "format") == "interstitial");
        // Equal frame numbers prove that the loaded interstitial triggered the move to consent,
        // which a comparison of times alone could not.
        Assert.Equal(loaded.GetProperty("frame").GetInt64(),
            GuideRun.Kind(trace, "scene").First(e => GuideRun.Text(e, "name") == "GdprUpdated").GetProperty("frame").GetInt64());
        Assert.True(SceneTime(trace, "GdprUpdated") < 13);
        Assert.Empty(Shows(trace));
    }

    [Fact]
    public void AcceptedConsentHoldsForTheNextLaunchWhichShowsTheInterstitialOnTheWayToTheTips()
    {
        using var run = new GuideRun();
        var first = run.Launch("""
            wait 4
            expect scene GdprUpdated
            click Gdprok
            frames 2
            expect scene KrellixGuide0
            expect pref GDPRKEYBEN 1
            """);
        Assert.True(first.Exit == 0, first.Err);

        // Nothing sets the preference in this script: it comes from the data folder of the first
        // launch. The trace is deleted before each launch, so the checks below see this run only.
        var second = run.Launch("""
            wait 4
            expect scene KrellixGuide0
            expect text "Glimmerkin ModTip 1"
            """);
        Assert.True(second.Exit == 0, second.Err);
        Assert.DoesNotContain(GuideRun.Kind(second.Trace, "scene"), e => GuideRun.Text(e, "name") == "GdprUpdated");
        var show = Assert.Single(Shows(second.Trace));
        Assert.Equal("interstitial", GuideRun.Text(show, "format"));
        Assert.Contains(GuideRun.Kind(second.Trace, "ad"), e => GuideRun.Text(e, "event") == "displayed");
    }

    [Fact]
    public void TouringEveryTipShowsInterstitialsOnTheCountedTurnsAndEndsOnTheFinalScreen()
    {
        using var run = new GuideRun();
        var script = new StringBuilder("""
            pref int GDPRKEYBEN 1
            wait 4
            expect scene KrellixGuide0
            ad close
            wait 1.5

            """);
        // Ten tips: nine counted steps forward; the 3rd, 5th, 7th and 9th bring an interstitial.
        // After each close the next interstitial takes a second to load, so the script waits.
        for (var step = 1; step <= 9; step++)
        {
            // Step 1 leads to tip 2 and step 9 to tip 10. Step 1 is odd but brings no ad, hence
            // the lower bound of 3 in the condition; an "ad close" there would have nothing to
            // close.
            script.AppendLine("click NextButton").AppendLine("wait 0.1");
            script.AppendLine($"expect text \"Glimmerkin ModTip {step + 1}\"");
            if (step % 2 == 1 && step >= 3) script.AppendLine("wait 1").AppendLine("ad close").AppendLine("wait 1.5");
        }
        // From tip 10, back returns to tip 9 as the tenth counted step, and NextButton makes the
        // eleventh, whose interstitial must be closed before the last press can reach the final
        // scene.
        script.AppendLine("""
            back
            wait 0.1
            expect text "Glimmerkin ModTip 9"
            click NextButton
            wait 1
            ad close
            wait 0.2
            click NextButton
            wait 0.1
            expect scene KrellixFinal
            """);

        var (exit, err, trace) = run.Launch(script.ToString());

        Assert.True(exit == 0, err);
        // One show on the way in, then the 3rd, 5th, 7th and 9th steps; the 11th counted step
        // (Previous, then Next) shows one more, the move onto the final screen counts nothing.
        Assert.Equal(6, Shows(trace).Count);
        // Nine steps in the loop, one back and one forward again make 11.
        Assert.Equal(11, GuideRun.Kind(trace, "interaction").Count());
    }

    [Theory]
    [InlineData(404)]
    [InlineData(503)]
    public void AFailedProbeShowsNoInternetWhoseButtonQuits(int status)
    {
        using var run = new GuideRun(probeStatus: status);
        // The script has no quit step of its own, so the single quit entry checked below has to
        // come from pressing TryAgainButton.
        var (exit, err, trace) = run.Launch("""
            pref int GDPRKEYBEN 1
            wait 4
            expect scene NoInternet
            ad close
            click TryAgainButton
            """);

        Assert.True(exit == 0, err);
        Assert.Single(GuideRun.Kind(trace, "quit"));
    }
}
