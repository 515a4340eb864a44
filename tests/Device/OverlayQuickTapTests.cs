/*
 * Checks that overlays react to a tap whose press and release are both handled in one frame. Tap
 * points come from the overlays' own layout methods and the current canvas size, so they follow
 * the layout if it moves.
 */
using Glimmerkin.Platform.AdNetwork;
using Glimmerkin.Platform.Device;

namespace Glimmerkin.Tests.Device;

/// <summary>What the phone draws in front of the app takes a press and a release that fall between two frames.</summary>
public class OverlayQuickTapTests
{
    /// <summary>
    /// Queues both events before running one frame, unlike PhoneRig.Tap, which runs a frame after
    /// each and so would not cover this case.
    /// </summary>
    private static void TapBetweenFrames(PhoneRig rig, System.Numerics.Vector2 at)
    {
        rig.Runtime.Input.QueuePointerDown(at);
        rig.Runtime.Input.QueuePointerUp(at);
        rig.Frames(1);
    }

    [Fact]
    public void A_quick_tap_on_the_ads_close_button_closes_it()
    {
        using var rig = new PhoneRig();
        var showing = rig.ShowAd(AdFormat.Interstitial);
        TapBetweenFrames(rig, AdOverlay.CloseButton(showing, rig.Host.Renderer.CanvasSize).Center);
        Assert.Null(rig.Ads.Network!.OnScreen);
        Assert.Equal(0, rig.Taps);
    }

    [Fact]
    public void A_quick_tap_on_another_apps_Back_leaves_it_and_the_next_reaches_our_button()
    {
        using var rig = new PhoneRig();
        rig.Share("s", "t");
        rig.Frames(1);
        var sheet = rig.Activities.Front!;
        // Row 1 is Mail, since the rows count from zero and Messages is row 0.
        TapBetweenFrames(rig, AppScreensOverlay.TargetRow(sheet, 1, rig.Host.Renderer.CanvasSize).Center);
        Assert.Equal("emulator.mail", rig.Activities.Front?.Package);

        TapBetweenFrames(rig, AppScreensOverlay.BackControl().Center);
        Assert.Null(rig.Activities.Front);
        TapBetweenFrames(rig, PhoneRig.ButtonCentre);
        // Exactly one tap shows that neither the tap on the sheet nor the one on Back also reached
        // the button.
        Assert.Equal(1, rig.Taps);
    }
}
