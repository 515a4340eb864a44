using System.Text;

namespace Glimmerkin.Tests.EndToEnd;

/// <summary>
/// The shipped app as a new user tries it: every dialog and screen has a way out by pointer,
/// keyboard and back key, and the back key acts on what is in front.
/// </summary>
public class NoTrapTests
{
    /// <summary>Consent given, the start-up over, every tip paged through: the final screen.</summary>
    private static StringBuilder ToFinalScreen()
    {
        var script = new StringBuilder("""
            pref int GDPRKEYBEN 1
            wait 14
            expect scene KrellixGuide0

            """);
        for (var step = 0; step < 10; step++) script.AppendLine("click NextButton").AppendLine("wait 0.1");
        return script.AppendLine("expect scene KrellixFinal");
    }

    [Fact]
    public void The_back_key_closes_the_rate_us_dialog_then_the_question_and_only_then_leaves_the_final_screen()
    {
        using var run = new GuideRun();
        var profile = run.WriteFile("ads.json", """{"interstitial": "nofill", "rewarded": "nofill", "initDelay": 0.5}""");
        var script = ToFinalScreen().AppendLine("""
            click RateYes
            expect active RateUs/Canvas/Panel true
            back
            frames 1
            expect active RateUs/Canvas/Panel false
            expect scene KrellixFinal
            click Play
            expect active ConsentWindow true
            back
            frames 1
            expect active ConsentWindow false
            expect scene KrellixFinal
            back
            frames 2
            expect scene KrellixGuide0
            quit
            """);

        var (exit, err, trace) = run.Launch(script.ToString(), "--ads", profile);

        Assert.True(exit == 0, err);
        // The dialog was hidden as its own hide does: no rating went anywhere.
        Assert.Empty(GuideRun.Kind(trace, "url"));
        Assert.Empty(GuideRun.Kind(trace, "activity"));
    }

    [Theory]
    [InlineData("click CloseButton")]
    [InlineData("key Enter")]
    [InlineData("back")]
    public void Offline_the_no_internet_screen_shows_one_message_and_each_way_out_closes_the_app(string wayOut)
    {
        using var run = new GuideRun();
        var script = $"""
            pref int GDPRKEYBEN 1
            wait 16
            expect scene NoInternet
            expect active AdManager/Canvas/NetworkError false
            {wayOut}
            """;

        var (exit, err, trace) = run.Launch(script, "--offline", "--device", "notch");

        Assert.True(exit == 0, err);
        Assert.Single(GuideRun.Kind(trace, "quit"));
        // The panel came up over the tip the app opened on, and went when the no-internet screen came.
        Assert.Equal(["true", "false"], GuideRun.Kind(trace, "active")
            .Where(e => GuideRun.Text(e, "path") == "AdManager/Canvas/NetworkError").Select(e => GuideRun.Text(e, "value")!.ToLowerInvariant()));
    }

    [Theory]
    [InlineData("phone", "back")]
    [InlineData("desktop", "click CloseApp")]
    [InlineData("desktop", "key Tab\nkey Enter")]
    [InlineData("notch", "key Shift+Tab\nkey Enter")]
    public void Offline_before_consent_the_network_panel_over_the_consent_screen_has_a_way_out_by_pointer_keyboard_and_back(string device, string wayOut)
    {
        // The consent screen carries no connectivity check, so the panel stays while the phone is
        // offline; its own close button quits as the no-internet screen's does.
        using var run = new GuideRun();
        var (exit, err, trace) = run.Launch($"""
            wait 14
            expect scene GdprUpdated
            expect active AdManager/Canvas/NetworkError true
            click Retry
            wait 0.5
            expect active AdManager/Canvas/NetworkError true
            {wayOut}
            """, "--offline", "--device", device);

        Assert.True(exit == 0, err);
        Assert.Single(GuideRun.Kind(trace, "quit"));
        Assert.DoesNotContain(GuideRun.Kind(trace, "pref"), e => GuideRun.Text(e, "key") == "GDPRKEYBEN");
    }

    [Fact]
    public void A_full_screen_ad_and_the_share_sheet_hold_the_focus_while_they_show_whatever_the_host_window_does()
    {
        using var run = new GuideRun();
        var profile = run.WriteFile("ads.json", """{"interstitial": "nofill", "initDelay": 0.5, "watch": "complete", "countdown": 1}""");
        var script = ToFinalScreen().AppendLine("""
            click Play
            wait 1
            focus lost
            frames 2
            focus gained
            frames 2
            ad close
            wait 0.2
            expect active ConsentWindow true
            click CloseButton
            click ShareMe
            expect app android
            focus lost
            frames 2
            focus gained
            frames 2
            expect app android
            back
            expect app none
            frames 2
            click ShareMe
            expect app android
            back
            quit
            """);

        var (exit, err, trace) = run.Launch(script.ToString(), "--ads", profile);

        Assert.True(exit == 0, err);
        // The ad and the share sheet each take the focus once and give it back once; the host
        // window's own loss and return while they show change nothing.
        Assert.Equal([false, true, false, true, false, true],
            GuideRun.Kind(trace, "focus").Select(e => e.GetProperty("value").GetBoolean()));
        var focusAt = GuideRun.Kind(trace, "focus").Select(e => e.GetProperty("frame").GetInt64()).ToList();
        var displayed = GuideRun.Kind(trace, "ad").First(e => GuideRun.Text(e, "event") == "displayed").GetProperty("frame").GetInt64();
        Assert.InRange(focusAt[0] - displayed, 0, 1);
        // Back from the sheet, the next press shares again.
        Assert.Equal(2, GuideRun.Kind(trace, "activity").Count());
    }

    [Fact]
    public void A_start_that_no_app_takes_is_traced_as_failed()
    {
        using var run = new GuideRun();
        var profile = run.WriteFile("ads.json", """{"interstitial": "nofill", "rewarded": "nofill", "initDelay": 0.5}""");
        var script = ToFinalScreen().AppendLine("""
            device uninstall emulator.store
            click RateYes
            click ClickToRate 5
            click SubmitRateFunction
            expect app none
            quit
            """);

        var (exit, err, trace) = run.Launch(script.ToString(), "--ads", profile);

        Assert.True(exit == 0, err);
        var start = Assert.Single(GuideRun.Kind(trace, "activity"));
        Assert.Equal("False", GuideRun.Text(start, "started"));
        Assert.StartsWith("No Activity found", GuideRun.Text(start, "error"));
    }
}
