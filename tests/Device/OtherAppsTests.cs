/*
 * Starts the phone's other apps over the bridge, through the share sheet and by script, then
 * checks who is in front, who has the focus and who receives taps and the back key. Launch and
 * rig.Share start an activity, Activities.Front tells what is on top, and back, pick or a tap
 * moves on from there. The recorded events give the order of starts, arrivals and departures.
 * Focus follows as frames run, so several tests run frames before they look at it. EscapesSeen and
 * Taps show whether input got through to our own screen.
 */
using Glimmerkin.Platform.AdNetwork;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Wiring;
using Glimmerkin.Tests.AdNetwork;

namespace Glimmerkin.Tests.Device;

public class OtherAppsTests
{
    /// <summary>The final screen's launch, call for call: package manager, URI, launch intent, class, action, data, start.</summary>
    private static BridgeObject? Launch(PhoneRig rig, string link, string package = PhoneRig.Client)
    {
        var activity = rig.Activity();
        var packages = activity.Call<BridgeObject>("getPackageManager")!;
        var uri = rig.Bridge.Class("android.net.Uri").CallStatic<BridgeObject>("parse", link);
        var intent = packages.Call<BridgeObject>("getLaunchIntentForPackage", package);
        // Null means the package can't be launched, for instance because it is uninstalled.
        // Nothing has been started by then, and the caller gets the null to check.
        if (intent is null) return null;
        intent.Call("setClassName", package, PhoneRig.ClientActivity);
        intent.Call("setAction", "android.intent.action.VIEW");
        intent.Call("setData", uri);
        activity.Call("startActivity", intent);
        return intent;
    }

    [Fact]
    public void TheClientOpensThePlaceOfItsDeepLinkAndTheStartIsTraced()
    {
        using var rig = new PhoneRig();
        Assert.NotNull(Launch(rig, "krellix://placeID=1234567890"));

        Assert.Equal(PhoneRig.Client, rig.Activities.Front!.Package);
        Assert.Contains("Joining place 1234567890...", rig.Activities.Front.Lines);
        var start = Assert.Single(rig.Events("activity"));
        Assert.Equal(("android.intent.action.VIEW", "krellix://placeID=1234567890", PhoneRig.Client, PhoneRig.ClientActivity),
            (start.Text("action"), start.Text("data"), start.Text("package"), start.Text("class")));
        var app = Assert.Single(rig.Events("app"));
        Assert.Equal((PhoneRig.Client, "front"), (app.Text("package"), app.Text("state")));
        // The list mirrors Launch: class and field fetch the activity, call gets the package
        // manager, class and static parse the link, and five calls get the intent, fill in class,
        // action and data, and start it. Adding or moving a bridge call in Launch changes it.
        Assert.Equal(["class", "field", "call", "class", "static", "call", "call", "call", "call", "call"], rig.Events("bridge").Select(e => e.Text("op")!));
    }

    /// <summary>
    /// The client wants digits and nothing else after placeID=. The cases are no digits, letters
    /// among them, a trailing slash, another key and text that is no link.
    /// </summary>
    [Theory]
    [InlineData("krellix://placeID=")]
    [InlineData("krellix://placeID=12ab")]
    [InlineData("krellix://placeID=123/")]
    [InlineData("krellix://place=123")]
    [InlineData("not a link at all")]
    public void AMalformedLinkShowsTheClientsErrorScreen(string link)
    {
        using var rig = new PhoneRig();
        // The intent names the client's class explicitly, so the client starts whatever the link
        // looks like and has to deal with it itself.
        Launch(rig, link);
        rig.Frames(2);

        Assert.Equal(PhoneRig.Client, rig.Activities.Front!.Package);
        Assert.Equal(["This link can't be opened.", "", link], rig.Activities.Front.Lines);
        // The bad link must be handled by the client's screen, not by an exception that the
        // runtime caught during the frames.
        Assert.Empty(rig.Runtime.AbsorbedErrors);
    }

    [Fact]
    public void WithoutTheClientThereIsNoLaunchIntentAndNothingStarts()
    {
        using var rig = new PhoneRig();
        rig.Script($"device uninstall {PhoneRig.Client}");
        Assert.Null(Launch(rig, "krellix://placeID=1"));
        Assert.Null(rig.Activities.Front);
        // The launch stopped at the missing intent, so no start was even attempted.
        Assert.Empty(rig.Events("activity"));

        // Installed again, it is the emulator's own client once more.
        rig.Script($"device install {PhoneRig.Client}");
        Assert.NotNull(Launch(rig, "krellix://placeID=1"));
        rig.Script($"expect app {PhoneRig.Client}");
    }

    [Fact]
    public void AnAppWithoutALauncherHasNoLaunchIntent()
    {
        using var rig = new PhoneRig();
        var packages = rig.Activity().Call<BridgeObject>("getPackageManager")!;
        // The answer is null, as for an uninstalled package, so a caller of
        // getLaunchIntentForPackage can't tell the two cases apart.
        Assert.Null(packages.Call<BridgeObject>("getLaunchIntentForPackage", "emulator.clipboard"));
        Assert.NotNull(packages.Call<BridgeObject>("getLaunchIntentForPackage", "emulator.store"));
    }

    [Fact]
    public void AnExplicitClassTheAppDoesNotHaveIsNotStarted()
    {
        using var rig = new PhoneRig();
        // This intent is built by hand instead of coming from the package manager. The unknown
        // class is accepted by setClassName and comes to light only in startActivity.
        var intent = rig.Bridge.New("android.content.Intent");
        intent.Call("setClassName", PhoneRig.Client, PhoneRig.Client + ".Nowhere");
        var e = Assert.Throws<BridgeException>(() => rig.Activity().Call("startActivity", intent));
        Assert.Contains("Unable to find explicit activity class", e.Reason);
        Assert.Null(rig.Activities.Front);
    }

    [Fact]
    public void FocusGoesToTheOtherAppAndComesBackWhenTheUserLeavesIt()
    {
        using var rig = new PhoneRig();
        Launch(rig, "krellix://placeID=1");
        // The start alone doesn't report the change of focus; frames have to run first.
        rig.Frames(3);
        Assert.False(rig.Runtime.HasFocus);
        Assert.Equal(["focus lost"], rig.Log.Where(l => l.StartsWith("focus", StringComparison.Ordinal)));

        rig.Script("back");

        Assert.True(rig.Runtime.HasFocus);
        Assert.Equal(["focus lost", "focus gained"], rig.Log.Where(l => l.StartsWith("focus", StringComparison.Ordinal)));
        // The trace holds one event for each change, false on leaving and true on return, with no
        // repeats for the frames between.
        Assert.Equal([false, true], rig.Events("focus").Select(e => (bool)e["value"]!));
        Assert.Equal(["front", "left"], rig.Events("app").Select(e => e.Text("state")!));
        // The back key was used up by the client and must not also arrive as Escape in our screen.
        Assert.Empty(rig.EscapesSeen);
    }

    [Fact]
    public void TheBackControlLeavesTheAppAndOurFramesRunWhileItIsInFront()
    {
        using var rig = new PhoneRig();
        Launch(rig, "krellix://placeID=1");
        var frame = rig.Runtime.Clock.Frame;
        // The button lies under the client's screen, so this tap must be swallowed.
        rig.Tap(PhoneRig.ButtonCentre);
        Assert.Equal(0, rig.Taps);
        // A tap takes two frames, and our clock counted both although another app was in front.
        Assert.Equal(frame + 2, rig.Runtime.Clock.Frame);
        Assert.NotNull(rig.Activities.Front);

        // The same tap on the button counts once the client has gone, so the earlier zero was due
        // to the client covering it.
        rig.Tap(AppScreensOverlay.BackControl().Center);
        Assert.Null(rig.Activities.Front);
        rig.Tap(PhoneRig.ButtonCentre);
        Assert.Equal(1, rig.Taps);
    }

    [Fact]
    public void OnANotchedPhoneTheAppsBarKeepsItsControlsBelowTheNotch()
    {
        using var rig = new PhoneRig(new ModuleOptions { Device = "notch" });
        var safe = DeviceProfiles.Find("notch").SafeAreaOnCanvas;
        // With no notch on this profile both positions of the control would coincide, and the test
        // would show nothing.
        Assert.True(safe.Y > 0);
        Launch(rig, "krellix://placeID=1");

        // Where a phone without a notch has its control, the notch band is: nothing there.
        rig.Tap(AppScreensOverlay.BackControl().Center);
        Assert.NotNull(rig.Activities.Front);
        // The height of the notch band is passed in, which moves the control down so that it
        // starts at or below the safe area's top edge.
        var back = AppScreensOverlay.BackControl(safe.Y);
        Assert.True(back.Y >= safe.Y);
        rig.Tap(back.Center);
        Assert.Null(rig.Activities.Front);
    }

    [Fact]
    public void ThePickedShareTargetReceivesSubjectAndText()
    {
        using var rig = new PhoneRig();
        // The text has a missing space, a space before a line break and an empty line, all of
        // which must arrive unchanged.
        rig.Share("I Like Test Guide", "Get Test GuideNow from the link below. \nCheers\n\nhttps://x/?id=com.test.guide");

        // The share sheet is itself an activity, of the package "android", so it is in front
        // before any target is.
        rig.Script("expect app android");
        var sheet = rig.Activities.Front!;
        Assert.Equal("Share your high score", sheet.Title);
        Assert.Equal(["Messages", "Mail", "Notes", "Copy to clipboard"], sheet.Targets.Select(t => t.Label));
        var start = Assert.Single(rig.Events("activity"));
        Assert.Equal(("android.intent.action.SEND", "text/plain", "Share your high score"), (start.Text("action"), start.Text("type"), start.Text("title")));
        // The subject travels in the extras of the start event, keyed by Android's own name for
        // it.
        Assert.Equal("I Like Test Guide", ((IReadOnlyDictionary<string, string?>)start["extras"]!)["android.intent.extra.SUBJECT"]);

        // Picking a target closes the sheet and starts the app behind the label, which shows the
        // subject and text it was given.
        rig.Script("pick Mail\nexpect app emulator.mail");
        var mail = rig.Activities.Front!.Lines;
        Assert.Contains("I Like Test Guide", mail);
        Assert.Contains("Get Test GuideNow from the link below. \nCheers\n\nhttps://x/?id=com.test.guide", mail);
        Assert.False(rig.Runtime.HasFocus);

        rig.Script("back\nexpect app none");
        Assert.True(rig.Runtime.HasFocus);
        Assert.Equal(["android front", "android left", "emulator.mail front", "emulator.mail left"],
            rig.Events("app").Select(e => e.Text("package") + " " + e.Text("state")));
        // Two apps were in front one after the other, yet the focus was lost once and regained
        // once: going from the sheet to the mail app must not hand it back to us in between.
        Assert.Equal([false, true], rig.Events("focus").Select(e => (bool)e["value"]!));
    }

    [Theory]
    [InlineData("back")]
    [InlineData("tap close")]
    [InlineData("tap above")]
    public void CancellingTheShareSheetReturnsToOurAppWithTheFocus(string how)
    {
        using var rig = new PhoneRig();
        rig.Share("s", "t");
        rig.Frames(2);
        var sheet = rig.Activities.Front!;
        switch (how)
        {
            case "back": rig.Script("back"); break;
            // The close control's place depends on the sheet and on the canvas size, so it is
            // computed rather than written as a fixed point.
            case "tap close": rig.Tap(AppScreensOverlay.SheetClose(sheet, rig.Host.Renderer.CanvasSize).Center); break;
            // This point near the top of the canvas lies above the sheet, and a tap outside it
            // cancels.
            default: rig.Tap(new(540, 100)); break;
        }
        rig.Frames(1);

        Assert.Null(rig.Activities.Front);
        Assert.True(rig.Runtime.HasFocus);
        Assert.Empty(rig.EscapesSeen);
        // The tap that closes the sheet is used up by it and doesn't press our button as well.
        Assert.Equal(0, rig.Taps);
    }

    [Fact]
    public void CopyToClipboardPutsTheTextOnTheHostClipboardAndReturnsAtOnce()
    {
        using var rig = new PhoneRig();
        var clipboard = new FakeClipboard();
        // The fake has to be in place before the target is picked. It keeps the test off the real
        // clipboard and records what was written.
        rig.Activities.Clipboard = clipboard;
        rig.Share("s", "line one\nline two");
        // This target finishes by itself: no app is in front right after the pick, without a back
        // step.
        rig.Script("pick \"Copy to clipboard\"\nexpect app none");

        Assert.Equal(["line one\nline two"], clipboard.Texts);
        var copied = Assert.Single(rig.Events("clipboard"));
        // The event's host flag is true here, with a host clipboard present to receive the text.
        Assert.Equal(("line one\nline two", true), (copied.Text("text"), (bool)copied["host"]!));
        Assert.Equal("Copied to clipboard", rig.Phone.Toasts.Current?.Text);
        rig.Frames(1);
        Assert.True(rig.Runtime.HasFocus);
    }

    [Fact]
    public void PickNamesTheTargetsWhenTheLabelIsNotAmongThem()
    {
        using var rig = new PhoneRig();
        rig.Share("s", "t");
        // The sheet is open but has no such label, so the failure lists the labels that could have
        // been picked.
        var e = Assert.Throws<Platform.Automation.ScriptFailure>(() => rig.Script("pick Fax"));
        Assert.Contains("targets: Messages, Mail, Notes, Copy to clipboard", e.Message);
    }

    [Theory]
    [InlineData("interstitial")]
    [InlineData("rewarded")]
    [InlineData("app")]
    public void TheBackKeyGoesToWhatIsInFrontAndReachesNoneOfOurScreens(string front)
    {
        using var rig = new PhoneRig();
        var ads = rig.Ads.Network!;
        // Each case puts something different on top of our screen before the same back key is
        // pressed.
        if (front == "app") Launch(rig, "krellix://placeID=1");
        else rig.ShowAd(front == "rewarded" ? AdFormat.Rewarded : AdFormat.Interstitial);

        rig.Script("back");

        Assert.Empty(rig.EscapesSeen);
        switch (front)
        {
            case "interstitial":
                // An interstitial closes on the first back press.
                Assert.Null(ads.OnScreen);
                break;
            case "rewarded":
                // During the countdown the back key is ignored; once the reward is in, it closes the ad.
                Assert.NotNull(ads.OnScreen);
                // The condition reads OnScreen on each check, so the ad has to stay up for the
                // whole countdown. RunUntil returns false if the limit of 60 is reached first.
                Assert.True(rig.Runtime.RunUntil(() => !ads.OnScreen!.CountdownRunning, 60));
                rig.Script("back");
                Assert.Null(ads.OnScreen);
                Assert.Empty(rig.EscapesSeen);
                break;
            default:
                Assert.Null(rig.Activities.Front);
                break;
        }
        rig.Frames(2);
        rig.Script("back");
        // With nothing on top the back key arrives as Escape exactly once. This shows that the
        // empty lists above mean it was held back, not that it never reaches our screen.
        Assert.Single(rig.EscapesSeen);
    }

    [Fact]
    public void OtherAppsAreDrawnAboveAnAdAndTakeItsPointer()
    {
        using var rig = new PhoneRig();
        var overlays = rig.Host.Overlays.All;
        // The overlay with the higher Layer lies on top, which gives the order ad, other app,
        // toast.
        Assert.True(overlays.OfType<AppScreensOverlay>().Single().Layer > overlays.OfType<AdOverlay>().Single().Layer);
        Assert.True(overlays.OfType<ToastOverlay>().Single().Layer > overlays.OfType<AppScreensOverlay>().Single().Layer);
    }

    /// <summary>
    /// Keeps each text in the order written, so a test sees how often the clipboard was set as well
    /// as what it was given.
    /// </summary>
    private sealed class FakeClipboard : IHostClipboard
    {
        public List<string> Texts { get; } = new();
        public void SetText(string text) => Texts.Add(text);
    }
}
