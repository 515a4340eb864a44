/*
 * Presses keys on the shipped screens and checks the focus ring, the clicks and the resulting
 * state. On opens a screen over the objects kept from the start-up scene, OpenOver puts a dialog
 * or the network-error panel on top, and Ring reads the focus ring from the rig's UI system. Keys
 * are sent as script lines followed by frames, in which the app reacts. The current tip lives in a
 * static counter shared by all rigs, so On sets it for every test before the scene opens.
 */
using Glimmerkin.LocalHttp;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Wiring;
using Glimmerkin.Platform.Render;
using Glimmerkin.Platform.Ui;
using Glimmerkin.Screens;
using Glimmerkin.Services;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Screens;

/// <summary>The shipped screens from the keyboard: where the focus ring goes, and the keys that press buttons.</summary>
[Collection("AppStatics")]
public sealed class KeyboardTests
{
    private const string RatePanel = "RateUs/Canvas/Panel";

    /// <summary>The app on the emulated phone with the UI: the start-up scene's kept objects are there, then <paramref name="scene"/> opened.</summary>
    private static AppRig On(string scene, int tip = 0, string device = "phone")
    {
        var rig = new AppRig(timeServiceUrl: LocalHttpServer.Nowhere(), fakes: true, modules: [new DeviceModule(), new UiModule()], host: new ModuleOptions { Device = device });
        rig.Launch().StartAdLoading();
        KrellixGuideContoller.scenecounterKrlx = tip;
        rig.Open(scene);
        // One frame runs after opening, so the tests see the ring as it stands once the screen is
        // shown.
        rig.Frame();
        return rig;
    }

    /// <summary>
    /// The UI system exists only in a rig built with UiModule, as On does; the null-forgiving
    /// operator relies on that.
    /// </summary>
    private static FocusRing Ring(AppRig rig) => UiSystem.For(rig.Runtime)!.Focus;

    private static string Order(AppRig rig) => string.Join(" ", Ring(rig).Entries.Select(e => e.Name));

    // Scene, tip, what is open over it, the ring's stops in order, and where the focus starts.
    [Theory]
    [InlineData("GdprUpdated", 0, "", "AcceptButton", "AcceptButton")]
    [InlineData("KrellixGuide0", 0, "", "ShareButton NextButton", "NextButton")]
    [InlineData("KrellixGuide0", 4, "", "ShareButton PrevButton NextButton", "NextButton")]
    [InlineData("KrellixFinal", 0, "", "InstallButton BtnUnlock RateButton ShareButton PrevButton", "BtnUnlock")]
    [InlineData("KrellixFinal", 0, "consent", "CloseButton NoButton YesButton", "YesButton")]
    [InlineData("KrellixFinal", 0, "rate-us", "Star1 Star2 Star3 Star4 Star5", "Star1")]
    [InlineData("KrellixFinal", 0, "rated", "Star1 Star2 Star3 Star4 Star5 BtnRateSubmit", "Star1")]
    [InlineData("NoInternet", 0, "", "CloseButton", "CloseButton")]
    [InlineData("GuideMenu", 0, "", "ReadTips PlayGame BackButton", "ReadTips")]
    [InlineData("KrellixGuide0", 0, "network error", "Retry CloseApp", "Retry")]
    public void Each_screen_has_its_stops_in_order_and_the_focus_starts_on_its_main_action(string scene, int tip, string open, string order, string first)
    {
        using var rig = On(scene, tip);
        OpenOver(rig, open);

        Assert.Equal(order, Order(rig));
        Assert.Equal(first, Ring(rig).Focused?.Name);
        // The focus is checked twice, in the ring and in the last focus event of the trace, so
        // that the two cannot drift apart.
        Assert.Equal(first, rig.Events(FocusRing.TraceKind).Last().Text("name"));
    }

    /// <summary>Opens a dialog (or the network-error panel) over the screen and lets a frame run.</summary>
    private static void OpenOver(AppRig rig, string open)
    {
        // An empty name matches no case, so only the frame runs and the screen stays as it is.
        switch (open)
        {
            case "consent":
                rig.Node("Canvas/SafePanel/ConsentWindow").SetActive(true);
                break;
            case "rate-us" or "rated":
                RateUsController.Instance!.ShowRateUs();
                // Shows the submit button directly, without a click on a star, so the ring gains
                // its sixth stop while the focus stays on Star1.
                if (open == "rated") rig.Node(RatePanel + "/Card/BtnRateSubmit").SetActive(true);
                break;
            case "network error":
                rig.Node(AppRig.NetworkErrorPath).SetActive(true);
                break;
        }
        rig.Frame();
    }

    public static TheoryData<string, int, string, string> EveryScreen()
    {
        // Every shipped screen, and each dialog over the screen it opens on, on each device.
        (string Scene, int Tip, string Open)[] screens =
        [
            ("GdprUpdated", 0, ""), ("KrellixGuide0", 0, ""), ("KrellixGuide0", 4, ""), ("KrellixFinal", 0, ""),
            ("KrellixFinal", 0, "consent"), ("KrellixFinal", 0, "rated"), ("NoInternet", 0, ""), ("GuideMenu", 0, ""), ("Demo", 0, ""),
        ];
        var data = new TheoryData<string, int, string, string>();
        // Three devices times nine screens make 27 rows.
        foreach (var device in new[] { "phone", "notch", "desktop" })
            foreach (var (scene, tip, open) in screens) data.Add(scene, tip, open, device);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryScreen))]
    public void Tab_walks_each_screen_as_its_layout_reads_top_to_bottom_then_left_to_right(string scene, int tip, string open, string device)
    {
        using var rig = On(scene, tip, device);
        OpenOver(rig, open);
        var stops = Ring(rig).Entries.Count;
        // The walk begins wherever the focus starts, which need not be the first stop: on
        // KrellixFinal it is BtnUnlock, the second of five. One Tab per stop then gives one entry
        // more than there are stops, the last equal to the first.
        var walked = new List<FocusEntry> { Ring(rig).Focused! };
        for (var i = 0; i < stops; i++)
        {
            rig.RunScript("key Tab\nframes 1");
            walked.Add(Ring(rig).Focused!);
        }

        // Round the ends back to where it began, passing every stop once.
        Assert.Equal(walked[0].Path, walked[^1].Path);
        Assert.Equal(stops, walked.Take(stops).Select(e => e.Path).Distinct().Count());
        // Each step goes on in reading order, except the one from the last stop round to the first (itself, for a lone stop).
        var backwards = 0;
        // From BtnUnlock on KrellixFinal the one backward step is from PrevButton to
        // InstallButton. A lone stop is compared with itself, which does not read as later, so it
        // also counts once.
        for (var i = 1; i < walked.Count; i++)
            if (!ReadsAfter(walked[i - 1].Bounds, walked[i].Bounds)) backwards++;
        Assert.True(backwards == 1,
            $"{scene} {open} on {device}: {string.Join(" → ", walked.Select(e => $"{e.Name} ({e.Bounds.X:0},{e.Bounds.Y:0})"))}");
    }

    /// <summary>True when <paramref name="b"/> comes after <paramref name="a"/> to the eye: on a lower row, or on the same row further right.</summary>
    private static bool ReadsAfter(RectF a, RectF b)
    {
        // The middle of b decides its row, so buttons of slightly different height still share
        // one. With a from 100 to 140, a b from 130 to 170 has its middle at 150 and is on a lower
        // row; from 110 to 150 its middle is 130, the same row, and b must lie further right.
        var middle = b.Y + b.Height / 2f;
        if (middle > a.Bottom) return true;
        return middle >= a.Y && b.X > a.X;
    }

    [Fact]
    public void Enter_on_the_consent_screen_accepts_as_a_tap_on_Accept_does()
    {
        using var rig = On("GdprUpdated");
        // Enter presses the focused stop, and here the focus starts on AcceptButton, so no Tab is
        // needed.
        rig.RunScript("key Enter\nframes 2");
        Assert.Equal(1, rig.Runtime.Store.GetInt("GDPRKEYBEN"));
        Assert.Equal("AcceptButton", Assert.Single(rig.Events("click")).Text("name"));
    }

    [Theory]
    [InlineData("Right", 2, 1)]
    [InlineData("Left", 0, 1)]
    [InlineData("Tab", 1, 0)]
    public void Left_and_Right_on_a_tip_press_Previous_and_Next_and_count_as_their_taps(string key, int tipAfter, int counted)
    {
        // Tip 1 has a neighbour on both sides, so either arrow can move. Tab only shifts the
        // focus: the tip stays at 1 and nothing is counted.
        using var rig = On("KrellixGuide0", tip: 1);
        rig.RunScript($"key {key}\nframes 2");
        Assert.Equal(tipAfter, KrellixGuideContoller.scenecounterKrlx);
        Assert.Equal(counted, rig.Interactions);
        Assert.Equal(counted, rig.Events("click").Count());
    }

    [Fact]
    public void Left_on_the_first_tip_does_nothing()
    {
        using var rig = On("KrellixGuide0");
        // The first tip has no PrevButton among its stops, so Left finds nothing to press and the
        // focus stays where it was.
        rig.RunScript("key Left\nframes 2");
        Assert.Equal(0, KrellixGuideContoller.scenecounterKrlx);
        Assert.Empty(rig.Events("click"));
        Assert.Equal("NextButton", Ring(rig).Focused?.Name);
    }

    [Theory]
    [InlineData("3", 3)]
    [InlineData("5", 5)]
    [InlineData("1", 1)]
    public void A_digit_rates_with_that_many_stars_while_the_dialog_is_open(string digit, int stars)
    {
        using var rig = On("KrellixFinal");
        // The focus starts on BtnUnlock; one Tab moves it to RateButton and Enter opens the
        // dialog.
        rig.RunScript("key Tab\nkey Enter\nframes 1");
        Assert.True(rig.Node(RatePanel).ActiveSelf, "Tab and Enter from Play is Rate us");

        rig.RunScript($"key {digit}\nframes 1");

        var lit = Enumerable.Range(1, 5).Select(i => rig.Get<UiImage>($"{RatePanel}/Card/Stars/Star{i}").Tint == LitStar).ToArray();
        // Every star up to the digit must be lit and the rest not: "3" gives true, true, true,
        // false, false. Checking all five also catches a star lit too many.
        Assert.Equal(Enumerable.Range(1, 5).Select(i => i <= stars), lit);
        Assert.True(rig.Node(RatePanel + "/Card/BtnRateSubmit").ActiveSelf);
        Assert.Equal($"Star{stars}", Ring(rig).Focused?.Name);
    }

    /// <summary>
    /// Converted from bytes to the type of UiImage.Tint, so that the two can be compared for
    /// equality.
    /// </summary>
    private static readonly Rgba LitStar = new Rgba8(255, 255, 225, 255).ToRgba();

    [Fact]
    public void Digits_rate_nothing_while_the_dialog_is_closed()
    {
        using var rig = On("KrellixFinal");
        // The same key that gives five stars in the open dialog must here leave the submit button
        // hidden and click nothing.
        rig.RunScript("key 5\nframes 1");
        Assert.False(rig.Node(RatePanel + "/Card/BtnRateSubmit").ActiveSelf);
        Assert.Empty(rig.Events("click"));
    }

    [Fact]
    public void A_rating_and_its_submit_from_the_keyboard_open_the_store_page_and_the_focus_comes_back_to_Rate_us()
    {
        using var rig = On("KrellixFinal");
        // Tab and Enter open the dialog, and 4 rates and puts the focus on Star4. Two Tabs pass
        // Star5 and reach BtnRateSubmit, where Enter opens the store. The next Enter goes to the
        // store page and closes it, and the wait gives the dialog time to close, after which the
        // focus is back on the button that opened it.
        rig.RunScript("key Tab\nkey Enter\nkey 4\nkey Tab\nkey Tab\nkey Enter\nexpect app emulator.store\nkey Enter\nexpect app none\nwait 0.6");
        Assert.Equal("market://details?id=com.example.app", Assert.Single(rig.Events("url")).Text("url"));
        Assert.False(rig.Node(RatePanel).ActiveSelf);
        Assert.Equal("RateButton", Ring(rig).Focused?.Name);
    }
}
