/*
 * Drives the final screen on the emulated phone: the unlock question behind an advert, the launch
 * of the client through the phone bridge, the rate-us and share buttons, the back key and the
 * theming. Most tests start from OnTheFinalScreen, act through clicks, scripts or direct calls on
 * KrellixFinal, and then read the traced events, the log and the state of the nodes. The advert
 * manager and the rate-us dialog are reached through static instances that the start-up scene
 * fills, so that scene has to run before the final one. Two tests build a bare rig instead, to see
 * the screen without them or with a field unset.
 */
using System.Reflection;
using Glimmerkin.Ads;
using Glimmerkin.Config;
using Glimmerkin.LocalHttp;
using Glimmerkin.Platform.AdNetwork;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Ui;
using Glimmerkin.Screens;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Screens;

[Collection("AppStatics")]
public sealed class FinalScreenTests
{
    private const string Screen = "KrellixFinal";
    private const string Consent = "Canvas/SafePanel/ConsentWindow";
    private const string Yes = Consent + "/Dialog/YesButton";
    private const string RatePanel = "RateUs/Canvas/Panel";
    private const string ShowReward = "show-rwd:" + AppRig.RewardId + ":-:-";
    private const string ShowInter = "show-inter:" + AppRig.InterId + ":-:-";

    /// <summary>
    /// The app on the emulated phone: the start-up scene has registered the advert manager (over
    /// the hand-driven network, initialised) and the rate-us dialog, then the final screen opened.
    /// </summary>
    private static AppRig OnTheFinalScreen(RunPlatform platform = RunPlatform.Android)
    {
        var rig = new AppRig(platform, timeServiceUrl: LocalHttpServer.Nowhere(), fakes: true, modules: [new DeviceModule(), new UiModule()]);
        // The order matters: the launch registers the manager and the dialog, and only then is the
        // screen opened over them. A rig that opens the screen directly finds AllAds.Instance
        // null.
        rig.Launch().StartAdLoading();
        rig.Open(Screen);
        return rig;
    }

    private static KrellixFinal Final(AppRig rig) => rig.Get<KrellixFinal>("Canvas");

    /// <summary>
    /// ActiveSelf is the window's own switch, so this tells whether the question was opened,
    /// whatever the state of the nodes above it.
    /// </summary>
    private static bool ConsentOpen(AppRig rig) => rig.Node(Consent).ActiveSelf;

    private static EmulatedPhone Phone(AppRig rig) => rig.Runtime.Services.Get<EmulatedPhone>();

    /// <summary>
    /// The prefix has no colon, so it catches both the "Krellix launch:" and the "Krellix launch
    /// failed:" lines, and a test that expects one line also proves the other kind is absent.
    /// </summary>
    private static IEnumerable<string> LaunchLog(AppRig rig) => rig.Log.Where(l => l.StartsWith("Krellix launch", StringComparison.Ordinal));

    /// <summary>How many listeners of <paramref name="screen"/> the manager's event holds.</summary>
    private static int ListenersOf(AllAds manager, string eventName, KrellixFinal screen)
    {
        // A field-like event is kept by C# in a private field of the same name, which is what the
        // reflection reads. If the event got custom accessors or another name, GetField would
        // return null and the next line would throw.
        var backing = typeof(AllAds).GetField(eventName, BindingFlags.Instance | BindingFlags.NonPublic)!;
        var list = (Delegate?)backing.GetValue(manager);
        // Handlers are counted by the object they are bound to, so listeners that belong to others
        // do not disturb the number. An event without any listener is a null delegate and counts
        // as 0.
        return list?.GetInvocationList().Count(d => ReferenceEquals(d.Target, screen)) ?? 0;
    }

    // What is ready when Play is pressed ('R' a rewarded ad, 'I' an interstitial), what the
    // network reports for the rewarded showing, and what follows.
    [Theory]
    [InlineData("R", "", false, ShowReward)]
    [InlineData("R", "reward", true, ShowReward)]
    [InlineData("R", "reward,hidden", true, ShowReward)]
    [InlineData("R", "hidden", false, ShowReward)]
    [InlineData("RI", "hidden", false, ShowReward)]
    [InlineData("I", "", true, ShowInter)]
    [InlineData("", "", true, null)]
    public void PlayPrefersAReadyRewardedAdAndAsksOnlyOnceTheRewardIsEarned(string ready, string reports, bool opens, string? show)
    {
        using var rig = OnTheFinalScreen();
        // Readiness is set just before Play, so each row decides alone which adverts can be shown:
        // "RI" makes both ready, an empty string neither.
        rig.Ads.RewardedReady = ready.Contains('R');
        rig.Ads.InterstitialReady = ready.Contains('I');

        Final(rig).Play();
        // Without a rewarded ad the question is asked in the same call, behind any interstitial.
        Assert.Equal(!ready.Contains('R'), ConsentOpen(rig));
        rig.RunFor(0.6);
        // Calls holds other requests to the network as well, so only the show calls are compared.
        // The whole list must match: in the "RI" row a second, interstitial showing would fail the
        // test, and a null show demands an empty list.
        Assert.Equal(show is null ? [] : new[] { show }, rig.Ads.Calls.Select(c => c.Call).Where(c => c.StartsWith("show-", StringComparison.Ordinal)));

        // Without RemoveEmptyEntries an empty string would split into one empty entry, which would
        // take the else branch and report a hidden advert in the rows that expect no report.
        foreach (var report in reports.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (report == "reward")
            {
                // The showing is reported first and the reward after it, as for an advert that was
                // watched. In the "reward,hidden" row the advert then closes, and the question
                // must still be open.
                rig.Ads.Rewarded.RaiseDisplayed(AppRig.RewardId, AppRig.RewardInfo);
                rig.Ads.Rewarded.RaiseReceivedReward(AppRig.RewardId, new AdReward("coins", 1), AppRig.RewardInfo);
            }
            else rig.Ads.Rewarded.RaiseHidden(AppRig.RewardId, AppRig.RewardInfo);
        }
        Assert.Equal(opens, ConsentOpen(rig));
    }

    [Fact]
    public void AfterAnyNumberOfEnablesAndDisablesTheScreenListensOnceWhileEnabledAndNotAtAllAfterwards()
    {
        using var rig = OnTheFinalScreen();
        var manager = rig.Manager;
        var final = Final(rig);
        Assert.Equal((1, 1), (ListenersOf(manager, "RewardCallBackOk", final), ListenersOf(manager, "RewardCallBackNo", final)));

        // Each round switches the screen off and on twice, once through its node and once through
        // the component. If the listeners were added on every enable but not removed on disable,
        // three rounds would leave 1 + 6 = 7 of them.
        for (var i = 0; i < 3; i++)
        {
            rig.Node("Canvas").SetActive(false);
            rig.Node("Canvas").SetActive(true);
            final.Enabled = false;
            final.Enabled = true;
        }
        Assert.Equal((1, 1), (ListenersOf(manager, "RewardCallBackOk", final), ListenersOf(manager, "RewardCallBackNo", final)));
        // Calling the manager directly raises its event without any advert, so the window can open
        // only through the listener under test.
        manager.RewardReceived();
        Assert.True(ConsentOpen(rig));

        // The window has to be closed first; otherwise the check that it stays shut after the two
        // manager calls below could not tell a reaction from a leftover.
        final.CloseConsentWindow();
        final.Enabled = false;
        Assert.Equal((0, 0), (ListenersOf(manager, "RewardCallBackOk", final), ListenersOf(manager, "RewardCallBackNo", final)));
        manager.RewardReceived();
        manager.RewardedAdClosed();
        Assert.False(ConsentOpen(rig));

        // Leaving the screen removes its listeners too.
        final.Enabled = true;
        final.PrevFunction();
        // The scene change is only requested by PrevFunction, so the rig must settle before the
        // count. The variable still holds the old screen, which lets its handlers be looked for
        // after the change.
        rig.Settle();
        Assert.Equal((0, 0), (ListenersOf(manager, "RewardCallBackOk", final), ListenersOf(manager, "RewardCallBackNo", final)));
    }

    [Theory]
    [InlineData("1234567890")]
    [InlineData("0000000007")]
    public void YesOpensTheClientAtThePlaceOfTheDeepLinkAndTheBackKeyReturnsToTheScreen(string place)
    {
        using var rig = OnTheFinalScreen();
        // The place is static state and is set after the screen has opened, so the launch must
        // read it when Yes is pressed. The row "0000000007" shows that it is handled as text: as a
        // number it would lose its leading zeros.
        atad_gm.Rx_di = place;
        var link = "krellix://placeID=" + place;
        Final(rig).Play();
        Assert.True(rig.Click(Yes));

        // Assert.Single also proves that the link is parsed once only; the started activity must
        // then carry that same link as its data.
        var parse = Assert.Single(rig.Events("bridge"), e => e.Text("member") == "parse");
        Assert.Equal([link], (string[])parse["args"]!);
        var start = Assert.Single(rig.Events("activity"));
        Assert.Equal(("android.intent.action.VIEW", link, AppRig.ClientPackage, AppRig.ClientActivity),
            (start.Text("action"), start.Text("data"), start.Text("package"), start.Text("class")));
        rig.RunScript($"expect app {AppRig.ClientPackage}");
        Assert.Contains($"Joining place {place}...", Phone(rig).Activities.Front!.Lines);
        // While the client is in front the app has no focus; it gets it back once the back key has
        // closed the client.
        Assert.False(rig.Runtime.HasFocus);

        // The client takes the back key: the screen stays, with the question still open.
        rig.RunScript("back\nexpect app none\nframes 2");
        Assert.True(rig.Runtime.HasFocus);
        Assert.Equal(Screen, rig.Runtime.ActiveSceneName);
        Assert.True(ConsentOpen(rig));
        Assert.Empty(LaunchLog(rig));
    }

    [Fact]
    public void TheLaunchMakesItsPhoneCallsInOrder()
    {
        using var rig = OnTheFinalScreen();
        // The screen's other users of the bridge (the mod installer's set-up) have had their turn.
        var before = rig.Events("bridge").Count();
        Final(rig).YesRunKrellix();
        // Skipping the events counted before the call leaves just those of the launch, so the list
        // below can be compared whole and in order.
        var launch = rig.Events("bridge").Skip(before).ToList();
        // Each event is written as its operation and its member; a class lookup has no member, so
        // the class name takes its place. An added, missing or moved bridge call fails here.
        Assert.Equal([
            "class " + PhoneBridge.ShellClassName, "field currentActivity", "call getPackageManager",
            "class android.net.Uri", "static parse", "call getLaunchIntentForPackage",
            "call setClassName", "call setAction", "call setData", "call startActivity",
        ], launch.Select(e => e.Text("op") + " " + (e.Text("member") ?? e.Text("class"))));
        var named = Assert.Single(launch, e => e.Text("member") == "setClassName");
        Assert.Equal([AppRig.ClientPackage, AppRig.ClientActivity], (string[])named["args"]!);
        Assert.Equal(["android.intent.action.VIEW"], (string[])Assert.Single(launch, e => e.Text("member") == "setAction")["args"]!);
    }

    [Fact]
    public void YesWithoutTheClientEndsQuietlyAndTheScreenKeepsWorking()
    {
        using var rig = OnTheFinalScreen();
        rig.RunScript($"device uninstall {AppRig.ClientPackage}");
        Final(rig).Play();
        Assert.True(rig.Click(Yes));

        Assert.Empty(rig.Events("activity"));
        // The launch stops before an intent is filled in: with no client installed, neither its
        // class is set nor an activity started.
        Assert.DoesNotContain(rig.Events("bridge"), e => e.Text("member") is "setClassName" or "startActivity");
        Assert.Equal([$"Krellix launch: {AppRig.ClientPackage} is not installed"], LaunchLog(rig));
        rig.RunScript("expect app none");
        Assert.True(rig.Runtime.HasFocus);

        // Closing the question and pressing the unlock button again shows that the failed launch
        // left the screen usable.
        Assert.True(rig.Click(Consent + "/Dialog/CloseButton"));
        Assert.False(ConsentOpen(rig));
        Assert.True(rig.Click("Canvas/SafePanel/BtnUnlock"));
        Assert.True(ConsentOpen(rig));
        Assert.Empty(rig.Runtime.AbsorbedErrors);
    }

    // A call the phone refuses ends the launch there; the next Yes launches.
    [Theory]
    [InlineData(PhoneBridge.ShellClassName)]
    [InlineData("currentActivity")]
    [InlineData("parse")]
    [InlineData("getLaunchIntentForPackage")]
    [InlineData("setData")]
    [InlineData("startActivity")]
    public void ARefusedLaunchCallEndsTheLaunchWithOneLogLine(string member)
    {
        using var rig = OnTheFinalScreen();
        // The refusal applies to one call only, which is why the second Yes at the end can launch
        // without any reset in between.
        rig.RunScript($"device fail {member}");
        Final(rig).YesRunKrellix();

        var line = Assert.Single(LaunchLog(rig));
        Assert.StartsWith("Krellix launch failed: ", line);
        Assert.Contains(member, line);
        Assert.Empty(rig.Events("activity"));
        var calls = rig.Events("bridge").ToList();
        // The last bridge event has to be the one with the error, so nothing more was asked of the
        // phone after the refusal.
        Assert.NotNull(calls.Last()["error"]);

        Final(rig).YesRunKrellix();
        rig.RunScript($"expect app {AppRig.ClientPackage}");
    }

    [Theory]
    [InlineData(RunPlatform.Android, "KrellixGuide0")]
    [InlineData(RunPlatform.Desktop, Screen)]
    public void TheBackKeyReturnsToTheGuideOnAndroidOnlyAndCountsNothing(RunPlatform platform, string scene)
    {
        using var rig = OnTheFinalScreen(platform);
        rig.PressBack();
        Assert.Equal(scene, rig.Runtime.ActiveSceneName);
        // Two counters are checked, the rig's and the manager's, because the back key must not
        // count as an interaction in either, even when it changes the scene.
        Assert.Equal(0, rig.Interactions);
        Assert.Equal(0, rig.Manager.interactionCount);
    }

    [Fact]
    public void OffThePhoneYesLogsItsFailureAndTheScreenGoesOn()
    {
        using var rig = OnTheFinalScreen(RunPlatform.Desktop);
        Final(rig).Play();
        Assert.True(rig.Click(Yes));
        // With no phone to call, the launch ends in a logged failure instead of an exception, and
        // the question stays open.
        Assert.StartsWith("Krellix launch failed: ", Assert.Single(LaunchLog(rig)));
        Assert.Empty(rig.Events("activity"));
        Assert.True(ConsentOpen(rig));
    }

    [Fact]
    public void RateUsOpensTheDialogOfTheStartUpSceneAndAFiveStarSubmitShowsTheStorePage()
    {
        using var rig = OnTheFinalScreen();
        Assert.True(rig.Click("Canvas/SafePanel/RateButton"));
        Assert.True(rig.Node(RatePanel).ActiveSelf);

        // The names in the script are the handlers' names with their argument: five stars first,
        // then the submit that leads to the store.
        rig.RunScript("click ClickToRate 5\nclick SubmitRateFunction");
        var url = Assert.Single(rig.Events("url"));
        Assert.Equal("market://details?id=com.example.app", url.Text("url"));
        rig.RunScript("expect app emulator.store");
        Assert.Contains("com.example.app", Phone(rig).Activities.Front!.Lines);
        Assert.True(rig.Node(RatePanel + "/Card/Thankyou").ActiveSelf);

        // The thank-you card is still up when the store opens. The dialog closes only after the
        // return, so the script waits before the panel is checked.
        rig.RunScript("back\nexpect app none\nwait 0.5");
        Assert.True(rig.Runtime.HasFocus);
        Assert.False(rig.Node(RatePanel).ActiveSelf);
        Assert.Equal(Screen, rig.Runtime.ActiveSceneName);
    }

    [Fact]
    public void TheShareButtonOpensTheShareSheetAndLeavingItReturnsToTheScreen()
    {
        using var rig = OnTheFinalScreen();
        Assert.True(rig.Click("Canvas/SafePanel/ShareButton"));
        // The sheet belongs to "android"; picking Notes puts that app in front, and one back key
        // returns to the screen.
        rig.RunScript("expect app android\npick Notes\nexpect app emulator.notes\nback\nexpect app none\nframes 1");
        Assert.True(rig.Runtime.HasFocus);
        Assert.Equal(Screen, rig.Runtime.ActiveSceneName);
        Assert.True(rig.Click("Canvas/SafePanel/ShareButton"));
        // Two presses give two events, so picking an app in the sheet adds none of its own.
        Assert.Equal(2, rig.Events("activity").Count());
    }

    [Theory]
    [InlineData("Maincam")]
    [InlineData("option2")]
    [InlineData("option4")]
    public void ThemingSkipsAnElementThatIsNotSetAndPaintsTheRest(string unset)
    {
        // Maps each themed field to the node it refers to in the scene. Maincam is not among them
        // since its colour is checked on the camera; in that row all four elements must be
        // painted.
        var parts = new Dictionary<string, string>
        {
            ["option1"] = "Canvas/SafePanel/Card",
            ["option2"] = "Canvas/SafePanel/BtnUnlock",
            ["option3"] = "Canvas/SafePanel/ConsentWindow/Dialog",
            ["option4"] = "Canvas/SafePanel/PrevButton",
        };
        using var rig = new AppRig(knownTheme: true);
        rig.UseEdited(Screen, nameof(KrellixFinal), f => f.Remove(unset));

        // Painted when the screen is created, before its first frame.
        rig.Runtime.LoadSceneNow(Screen);

        var camera = rig.Get<Camera>("MainCamera").BackgroundColor;
        Assert.True(unset == "Maincam" ? camera != AppRig.Darker : camera == AppRig.Darker);
        foreach (var (field, path) in parts)
        {
            var tint = rig.Get<UiImage>(path).Tint;
            Assert.True(field == unset ? tint != AppRig.Darker2 : tint == AppRig.Darker2, $"{field} at {path}");
        }
    }

    [Fact]
    public void WithoutTheAdvertManagerOrTheDialogTheButtonsStillAnswer()
    {
        // No launch here: the start-up scene never runs, so neither the manager nor the dialog
        // exists.
        using var rig = new AppRig(knownTheme: true);
        rig.Open(Screen);
        Assert.Null(AllAds.Instance);

        Assert.True(rig.Click("Canvas/SafePanel/BtnUnlock"));
        Assert.True(ConsentOpen(rig));
        Assert.True(rig.Click("Canvas/SafePanel/RateButton"));
        // A missing dialog costs only a log line, and the button after it still works.
        Assert.Contains("rate-us dialog is not loaded", rig.Log);
        Assert.True(rig.Click("Canvas/SafePanel/PrevButton"));
        Assert.Equal("KrellixGuide0", rig.Runtime.ActiveSceneName);
    }

    [Theory]
    [InlineData(null, "is required")]
    [InlineData(true, "laid out inactive")]
    public void AConsentWindowTheScreenCannotUseFailsTheLoad(bool? activeWindow, string reason)
    {
        // The null row removes the field altogether; the true row leaves it in place and changes
        // the window itself below.
        var json = AppRig.EditedScene(Screen, nameof(KrellixFinal), f =>
        {
            if (activeWindow is null) f.Remove("ConsentWindow");
        });
        // The replacement works on the exact text, with "active" directly after "name" and no
        // spaces. If the scene were written differently nothing would be replaced, and
        // Assert.Throws would report the missing failure.
        if (activeWindow == true) json = json.Replace("\"name\":\"ConsentWindow\",\"active\":false", "\"name\":\"ConsentWindow\",\"active\":true", StringComparison.Ordinal);

        var e = Assert.Throws<SceneFormatException>(() => SceneDefinition.Parse(Screen, json, Screen + ".json", RepoPaths.Assets, TestBehaviors.Registry));
        Assert.Contains("field 'KrellixFinal.ConsentWindow'", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void TheObjectsTheScreensNameAsFieldsCarryTheirFieldNames()
    {
        using var rig = OnTheFinalScreen();
        var final = Final(rig);
        // Scripts and tests look nodes up by name, so a node renamed apart from its field would
        // break them; this pins the pairs together.
        Assert.Equal(("ConsentWindow", "BtnUnlock"), (final.ConsentWindow!.Name, final.BtnUnlock!.Name));
        var dialog = Glimmerkin.Services.RateUsController.Instance!;
        Assert.Equal(("BtnRateSubmit", "Thankyou"), (dialog.BtnRateSubmit!.Name, dialog.Thankyou!.Name));
        Assert.False(dialog.BtnRateSubmit.ActiveSelf);
        Assert.False(dialog.Thankyou.ActiveSelf);
        Assert.False(rig.Node(RatePanel).ActiveSelf);
    }
}
