/*
 * Takes the same route as a user without a pointer, starting from the consent screen, with key
 * presses in place of clicks. Each press acts on whatever holds the focus, so the script depends
 * on the focus order of every screen: a control added or moved shifts the Tab counts. The click
 * entries in the trace then show which buttons those presses reached.
 */
using System.Text;

namespace Glimmerkin.Tests.EndToEnd;

/// <summary>The whole guide with the keyboard alone: consent, every tip, the final screen, the game, a rating, a share.</summary>
public class KeyboardJourneyTests
{
    [Fact]
    public void A_person_with_only_a_keyboard_goes_from_consent_to_the_game_the_store_page_and_a_share()
    {
        using var run = new GuideRun();
        var profile = run.WriteFile("ads.json", """{"interstitial": "nofill", "initDelay": 0.5, "watch": "complete", "countdown": 2}""");
        var script = new StringBuilder("""
            wait 14
            expect scene GdprUpdated
            key Enter
            wait 1
            expect scene KrellixGuide0

            """);
        // Next has the focus on every tip; Right presses it too.
        for (var tip = 0; tip < 10; tip++) script.AppendLine(tip % 2 == 0 ? "key Enter" : "key Right").AppendLine("wait 0.1");
        // The wait of 3 outlasts the ad's countdown of 2, so the next Enter closes the ad with the
        // reward earned. After the game, two Shift+Tab presses step back from YesButton to
        // CloseButton.
        script.AppendLine("""
            expect scene KrellixFinal
            key Enter
            wait 3
            key Enter
            wait 0.2
            expect active ConsentWindow true
            key Enter
            expect app com.krellix.client
            key Enter
            expect app none
            key Shift+Tab
            key Shift+Tab
            key Enter
            expect active ConsentWindow false
            key Tab
            key Enter
            key 5
            key Tab
            key Enter
            expect app emulator.store
            back
            expect app none
            wait 0.6
            expect active RateUs/Canvas/Panel false
            key Tab
            key Enter
            expect app android
            key Down
            key Enter
            expect app emulator.mail
            key Enter
            expect app none
            expect scene KrellixFinal
            quit
            """);

        var (exit, err, trace) = run.Launch(script.ToString(), "--ads", profile);

        Assert.True(exit == 0, err);
        // Each log entry needs a text field here, since a missing one would throw.
        Assert.DoesNotContain(GuideRun.Kind(trace, "log"), e => GuideRun.Text(e, "text")!.StartsWith("Krellix launch", StringComparison.Ordinal));
        Assert.Contains(GuideRun.Kind(trace, "ad"), e => GuideRun.Text(e, "event") == "reward");
        Assert.Equal(["com.krellix.client", "emulator.store", "android", "emulator.mail"],
            GuideRun.Kind(trace, "app").Where(e => GuideRun.Text(e, "state") == "front").Select(e => GuideRun.Text(e, "package")));
        // Every button went through a click, as a tap would make it.
        var clicks = GuideRun.Kind(trace, "click").Select(e => GuideRun.Text(e, "name")).ToList();
        // Five of these come from Enter and five from Right, so both keys have to end in a click.
        Assert.Equal(10, clicks.Count(c => c == "NextButton"));
        // The list is in order of pressing; the Enters that close the ad or act on phone screens
        // leave no click entry.
        Assert.Equal(["AcceptButton", "BtnUnlock", "YesButton", "CloseButton", "RateButton", "Star5", "BtnRateSubmit", "ShareButton"],
            clicks.Where(c => c != "NextButton"));
        Assert.NotEmpty(GuideRun.Kind(trace, "focus-ring"));
    }
}
