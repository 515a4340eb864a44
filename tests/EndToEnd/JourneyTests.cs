/*
 * Plays the end of the guide in one long launch, from the last tip through the rewarded ad, the
 * game, the rating and the share, and then checks what the app sent out. The script checks the
 * screens as it goes; the trace afterwards shows the intents, the order of apps in front and the
 * focus changes. Every phone app opened on the way is left with back before the next step.
 */
using System.Text;
using System.Text.Json;

namespace Glimmerkin.Tests.EndToEnd;

/// <summary>The end of the guide as a person goes through it: Play, the reward, Yes, a five-star rating, a share.</summary>
public class JourneyTests
{
    [Fact]
    public void FromTheLastTipToTheGameTheStorePageAndAShareEveryStepShowsInTheTrace()
    {
        using var run = new GuideRun();
        var shipped = JsonDocument.Parse(File.ReadAllText(Path.Combine(Support.RepoPaths.Assets, "settings.json"))).RootElement;
        // Expected values come from the shipped settings, so a changed package name or link there
        // moves the expectation with it; a missing name throws.
        string Setting(string name) => shipped.GetProperty(name).GetString()!;
        var client = Setting("clientPackageName");
        var appId = Setting("appIdentifier");

        // No interstitials, so the tour is ten plain steps; the rewarded ad loads and is watched to its reward.
        var profile = run.WriteFile("ads.json", """{"interstitial": "nofill", "initDelay": 0.5, "watch": "complete"}""");
        var script = new StringBuilder("""
            pref int GDPRKEYBEN 1
            wait 14
            expect scene KrellixGuide0

            """);
        // Ten presses for ten tips: nine move between tips and the tenth goes on to KrellixFinal.
        for (var step = 0; step < 10; step++) script.AppendLine("click NextButton").AppendLine("wait 0.1");
        script.AppendLine($"""
            expect scene KrellixFinal
            expect active ConsentWindow false
            click Play
            wait 1
            ad close
            wait 0.2
            expect active ConsentWindow true
            click YesRunKrellix
            expect app {client}
            back
            expect app none
            click CloseButton
            click RateYes
            click ClickToRate 5
            click SubmitRateFunction
            expect app emulator.store
            back
            expect app none
            wait 0.6
            expect active RateUs/Canvas/Panel false
            expect active Thankyou true
            click ShareMe
            expect app android
            pick Mail
            expect app emulator.mail
            back
            expect app none
            expect scene KrellixFinal
            quit
            """);

        var (exit, err, trace) = run.Launch(script.ToString(), "--ads", profile);

        Assert.True(exit == 0, err);
        var ads = GuideRun.Kind(trace, "ad").ToList();
        Assert.Contains(ads, e => GuideRun.Text(e, "op") == "show" && GuideRun.Text(e, "format") == "rewarded");
        Assert.Contains(ads, e => GuideRun.Text(e, "event") == "reward");
        var starts = GuideRun.Kind(trace, "activity").ToList();
        // Four apps come to the front but only three activity entries are expected: game, store
        // and share chooser. Picking Mail on the sheet adds none.
        Assert.Equal(3, starts.Count);
        Assert.Equal(("android.intent.action.VIEW", Setting("clientUriScheme") + "://placeID=" + Setting("Rx_di"), client),
            (GuideRun.Text(starts[0], "action"), GuideRun.Text(starts[0], "data"), GuideRun.Text(starts[0], "package")));
        Assert.Equal("market://details?id=" + appId, GuideRun.Text(starts[1], "data"));
        Assert.Equal("Share your high score", GuideRun.Text(starts[2], "title"));
        // The link is only searched for inside the shared text, so the words around it may change
        // freely.
        Assert.Contains(Setting("storeAppPageUrl") + appId, starts[2].GetProperty("extras").GetProperty("android.intent.extra.TEXT").GetString());
        // Each app must leave before the next one comes to the front, and that includes the share
        // sheet giving way to Mail.
        Assert.Equal([$"{client} front", $"{client} left", "emulator.store front", "emulator.store left",
                "android front", "android left", "emulator.mail front", "emulator.mail left"],
            GuideRun.Kind(trace, "app").Select(e => GuideRun.Text(e, "package") + " " + GuideRun.Text(e, "state")));
        // The rewarded ad, the client, the store, then the share sheet and Mail picked on it (one stretch in front).
        Assert.Equal([false, true, false, true, false, true, false, true], GuideRun.Kind(trace, "focus").Select(e => e.GetProperty("value").GetBoolean()));
    }
}
