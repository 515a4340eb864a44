using System.Numerics;
using Glimmerkin.Platform.AdNetwork;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Ui;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Device;

/// <summary>
/// A tap on what the phone shows in front of the app, recorded: each becomes the step that does
/// it again (a share target picked, the back key for Back and for cancelling the sheet, a tap on
/// a control by its path, a click on the ad), and the step, run on a fresh phone brought to the
/// same point, leaves the phone as the tap did.
/// </summary>
public sealed class RecordedTapsTests
{
    /// <summary>Brings a fresh phone to the point of the tap, and says where the tap goes.</summary>
    private static Vector2 Setup(PhoneRig rig, string point)
    {
        var canvas = rig.Host.Renderer.CanvasSize;
        switch (point)
        {
            case "sheet target":
            case "sheet close":
            case "above the sheet":
                rig.Share("s", "t");
                rig.Frames(2);
                var sheet = rig.Activities.Front!;
                return point == "sheet target" ? AppScreensOverlay.TargetRow(sheet, 1, canvas).Center
                    : point == "sheet close" ? AppScreensOverlay.SheetClose(sheet, canvas).Center
                    : new Vector2(540, 100);
            case "mail send":
            case "mail back":
                rig.Share("s", "t");
                rig.Script("pick Mail");
                return point == "mail send" ? AppPageLayout.BarAction(canvas, 0).Center : AppScreensOverlay.BackControl().Center;
            case "store install":
                rig.Runtime.App.OpenUrl("market://details?id=com.other.app");
                rig.Frames(2);
                return AppPageLayout.StoreButton(canvas, 0).Center;
            case "interstitial close":
            case "interstitial picture":
                var shown = rig.ShowAd(AdFormat.Interstitial);
                return point == "interstitial close" ? AdOverlay.CloseButton(shown, canvas).Center : new Vector2(540, 700);
            default:
                // Skipped during the countdown: no reward.
                var rewarded = rig.ShowAd(AdFormat.Rewarded);
                return AdOverlay.CloseButton(rewarded, canvas).Center;
        }
    }

    /// <summary>What the phone shows and has: the app in front, the ad, rewards, installs.</summary>
    private static string State(PhoneRig rig) =>
        $"front {rig.Activities.Front?.Package ?? "none"}, ad {(rig.Ads.Network!.OnScreen is null ? "none" : "on screen")}, "
        + $"rewards {rig.Events("ad").Count(e => e.Text("event") == "reward")}, other app {(rig.Phone.Apps.IsInstalled("com.other.app") ? "installed" : "not installed")}";

    [Theory]
    [InlineData("sheet target", "pick Mail")]
    [InlineData("sheet close", "back")]
    [InlineData("above the sheet", "back")]
    [InlineData("mail send", "tap app/emulator.mail/send")]
    [InlineData("mail back", "back")]
    [InlineData("store install", "tap app/emulator.store/install")]
    [InlineData("interstitial close", "tap ad/close")]
    [InlineData("interstitial picture", "ad click")]
    [InlineData("rewarded skip", "tap ad/close")]
    public void A_tap_on_the_phone_is_recorded_as_the_step_that_does_it_again(string point, string step)
    {
        using var rig = new PhoneRig();
        var at = Setup(rig, point);
        var sink = new ScriptSink();
        var recorder = new ScriptRecorder(sink, [], startsAt: rig.Runtime.Clock.Time);
        UiSystem.For(rig.Runtime)!.RecordInto(recorder);
        var before = State(rig);
        rig.Frames(3);
        rig.Tap(at);
        rig.Frames(2);
        recorder.Finish(rig.Runtime.Clock.Time, quit: false);
        var after = State(rig);
        Assert.NotEqual(before, after);
        Assert.Equal([step], ScriptSink.Steps(sink.Last));

        using var replay = new PhoneRig();
        Setup(replay, point);
        replay.Script(sink.Last);
        Assert.Equal(after, State(replay));
    }

    [Fact]
    public void A_tap_on_a_control_that_is_not_in_front_fails_naming_those_that_are()
    {
        using var rig = new PhoneRig();
        var nothing = Assert.Throws<ScriptFailure>(() => rig.Script("tap ad/close"));
        Assert.Contains("nothing of the phone is in front of the app", nothing.Message);

        rig.Share("s", "t");
        rig.Frames(2);
        var wrong = Assert.Throws<ScriptFailure>(() => rig.Script("tap ad/close"));
        Assert.Contains("no control 'ad/close' is in front (controls: android/close, android/emulator.messages, android/emulator.mail", wrong.Message);
    }
}
