/*
 * Drives the focus ring with scripted keys while an overlay is in front, and checks where the ring
 * sits and what Enter does there. The tests open an overlay through the rig, run a frame so that
 * the ring's entries follow what is now on screen, then compare name and path pairs. The rig's tap
 * count shows whether a key got through to the app's own button underneath.
 */
using Glimmerkin.Platform.AdNetwork;
using Glimmerkin.Platform.Ui;

namespace Glimmerkin.Tests.Device;

/// <summary>The keyboard's focus ring over what the phone draws in front of the app: an ad, another app, the share sheet.</summary>
public class OverlayFocusTests
{
    private static FocusRing Ring(PhoneRig rig) => UiSystem.For(rig.Runtime)!.Focus;

    /// <summary>
    /// Both halves are null when nothing holds the ring, so a comparison with an expected pair
    /// fails as an assertion instead of throwing.
    /// </summary>
    private static (string? Name, string? Path) Focused(PhoneRig rig) => (Ring(rig).Focused?.Name, Ring(rig).Focused?.Path);

    /// <summary>
    /// Starts the client by the route app code takes, a launch intent from the package manager
    /// passed to startActivity. The closing frame lets the ring pick up the new screen before a
    /// test reads it.
    /// </summary>
    private static void OpenClient(PhoneRig rig)
    {
        var activity = rig.Activity();
        var intent = activity.Call<Glimmerkin.Platform.Device.BridgeObject>("getPackageManager")!
            .Call<Glimmerkin.Platform.Device.BridgeObject>("getLaunchIntentForPackage", PhoneRig.Client)!;
        activity.Call("startActivity", intent);
        rig.Frames(1);
    }

    [Fact]
    public void Another_app_in_front_has_the_ring_on_its_Back_control_and_Enter_leaves_it_with_the_focus_back_on_our_button()
    {
        using var rig = new PhoneRig();
        Assert.Equal(("Button", "Button"), Focused(rig));
        OpenClient(rig);
        Assert.Equal(("< Back", $"app/{PhoneRig.Client}/back"), Focused(rig));
        Assert.Single(Ring(rig).Entries);

        // With a single entry, Tab has nowhere else to go, so Enter still lands on Back.
        rig.Script("key Tab\nkey Enter");

        Assert.Null(rig.Activities.Front);
        Assert.Equal(0, rig.Taps);
        // The activity is already gone here, but the ring is read only after another frame has run
        // with the app in front.
        rig.Frames(1);
        Assert.Equal(("Button", "Button"), Focused(rig));
        rig.Script("key Space");
        Assert.Equal(1, rig.Taps);
    }

    [Fact]
    public void The_share_sheet_starts_on_its_first_target_and_the_keys_pick_another()
    {
        using var rig = new PhoneRig();
        rig.Share("s", "t");
        rig.Frames(1);
        Assert.Equal(["X", "Messages", "Mail", "Notes", "Copy to clipboard"], Ring(rig).Entries.Select(e => e.Name));
        // The close control X is entry 0, yet the ring starts on entry 1, the first real target.
        // Down therefore moves to Mail, and Shift+Tab would move to X.
        Assert.Equal("Messages", Focused(rig).Name);

        rig.Script("key Down\nkey Enter\nexpect app emulator.mail");

        Assert.Equal(("< Back", "app/emulator.mail/back"), Focused(rig));
        rig.Script("key Enter\nexpect app none");
    }

    [Fact]
    public void Shift_Tab_from_the_first_target_reaches_the_sheets_close_control_and_Enter_cancels_the_share()
    {
        using var rig = new PhoneRig();
        rig.Share("s", "t");
        rig.Script("frames 1\nkey Shift+Tab");
        Assert.Equal(("X", "android/close"), Focused(rig));
        rig.Script("key Enter\nexpect app none\nframes 1");
        Assert.True(rig.Runtime.HasFocus);
    }

    [Theory]
    [InlineData(AdFormat.Interstitial, "Close", "PLAY FREE")]
    [InlineData(AdFormat.Rewarded, "Skip", "GET IT NOW")]
    public void An_ad_on_screen_has_the_ring_on_its_close_button_and_Enter_closes_it(AdFormat format, string close, string open)
    {
        using var rig = new PhoneRig();
        rig.ShowAd(format);
        rig.Frames(1);
        Assert.Equal([close, open], Ring(rig).Entries.Select(e => e.Name));
        Assert.Equal((close, "ad/close"), Focused(rig));

        rig.Script("key Enter");

        Assert.Null(rig.Ads.Network!.OnScreen);
        Assert.Equal(0, rig.Taps);
        // The rewarded ad is left through Skip right after it appears, so closing it must not
        // count as earning the reward.
        Assert.DoesNotContain(rig.Events("ad"), e => e.Text("event") == "reward");
    }

    [Fact]
    public void The_ads_call_to_action_is_one_Tab_away_and_Enter_on_it_is_a_click_on_the_ad()
    {
        using var rig = new PhoneRig();
        rig.ShowAd(AdFormat.Interstitial);
        rig.Script("frames 1\nkey Tab");
        Assert.Equal(("PLAY FREE", "ad/open"), Focused(rig));

        rig.Script("key Enter\nframes 1");

        Assert.Contains(rig.Events("ad"), e => e.Text("event") == "clicked");
        // The click belongs to the ad alone; the same Enter must not also press the button behind
        // it.
        Assert.Equal(0, rig.Taps);
    }
}
