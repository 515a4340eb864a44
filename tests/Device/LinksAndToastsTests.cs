/*
 * Checks which app on the phone takes a link when links stay on the phone, and how toasts are
 * queued, timed and drawn. A link goes through OpenUrl, and the test then reads the app in front,
 * its lines and the recorded events. Toasts come in through the plugin's Toast call or directly
 * through Phone.Toasts, and they advance only as frames move the runtime's clock.
 */
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Tests.Device;

public class LinksAndToastsTests
{
    /// <summary>
    /// A web address under StorePage goes to the store and not to the browser. The id is unescaped
    /// after the link has been taken apart, so %26ref%3Dmail%23top stays part of one id and is
    /// shown as &amp;ref=mail#top.
    /// </summary>
    [Theory]
    [InlineData("market://details?id=com.test.guide", "emulator.store", "Installed")]
    [InlineData("market://details?id=com.other.app", "emulator.store", "Not installed")]
    [InlineData("market://details?id=com.other.app%26ref%3Dmail%23top", "emulator.store", "com.other.app&ref=mail#top")]
    [InlineData(PhoneRig.StorePage + "com.test.guide", "emulator.store", "com.test.guide")]
    [InlineData("krellix://placeID=42", PhoneRig.Client, "Joining place 42...")]
    [InlineData("https://example.com/a?b=c", "emulator.browser", "https://example.com/a?b=c")]
    [InlineData("http://example.com/", "emulator.browser", "http://example.com/")]
    public void AUrlOpensTheAppOfThePhoneThatTakesIt(string url, string package, string shown)
    {
        using var rig = new PhoneRig();
        rig.Runtime.App.OpenUrl(url);

        Assert.Equal(package, rig.Activities.Front?.Package);
        Assert.Contains(shown, rig.Activities.Front!.Lines);
        var opened = Assert.Single(rig.Events("url"));
        Assert.Equal((url, "phone"), (opened.Text("url"), opened.Text("to")));
        // OpenUrl ends in an activity start whose data is the link exactly as passed in.
        Assert.Equal(("android.intent.action.VIEW", url), (rig.Events("activity").Single().Text("action"), rig.Events("activity").Single().Text("data")));
    }

    [Theory]
    [InlineData("mailto:someone@example.com")]
    [InlineData("")]
    [InlineData("market://details?id=x")]
    public void AUrlNoAppTakesIsOneDeviceLogLine(string url)
    {
        using var rig = new PhoneRig();
        // With the store gone nothing is left to take the market link, and it must not end up in
        // the browser.
        rig.Script("device uninstall emulator.store");
        rig.Runtime.App.OpenUrl(url);
        rig.Frames(1);

        Assert.Null(rig.Activities.Front);
        Assert.Contains("No Activity found", Assert.Single(rig.Events("device-log")).Text("text"));
        // Nothing came to the front, so our app must not have lost the focus.
        Assert.True(rig.Runtime.HasFocus);
    }

    [Fact]
    public void A_toast_is_drawn_above_the_focus_ring_so_the_ring_never_cuts_its_text()
    {
        using var rig = new PhoneRig();
        var renderer = new Ui.RecordingRenderer(new System.Numerics.Vector2(1080, 1920));
        // The frames below draw into this renderer, which keeps each call as text in drawing
        // order; a later index therefore means drawn on top.
        rig.Runtime.Services.Set<Glimmerkin.Platform.Render.IRenderer>(renderer);
        rig.Bridge.New("com.tarvik.quendaplugin.PluginInstance").Call("Toast", "Saved");
        rig.Frames(2);

        // The last stroke is compared with the first piece of toast text, so no stroke at all may
        // follow the toast.
        var ring = renderer.Calls.FindLastIndex(c => c.StartsWith("stroke", StringComparison.Ordinal));
        var toast = renderer.Calls.FindIndex(c => c.StartsWith("text 'Saved'", StringComparison.Ordinal));
        // Without a ring the index would be -1, and the comparison below would pass without
        // proving anything.
        Assert.True(ring >= 0, "the focus ring is drawn round the screen's button");
        Assert.True(toast > ring, string.Join("\n", renderer.Calls));
    }

    [Fact]
    public void ToastsShowOneAfterAnotherForTwoSecondsEachWithTheirTextUnchanged()
    {
        using var rig = new PhoneRig();
        var plugin = rig.Bridge.New("com.tarvik.quendaplugin.PluginInstance");
        var start = rig.Runtime.Clock.Time;
        plugin.Call("Toast", "first");
        plugin.Call("Toast", "");
        plugin.Call("Toast", "  spaced  \nand two lines ");
        var toasts = rig.Phone.Toasts;

        var seen = new List<(double, string?)>();
        // A start value that matches no toast makes the first reading count as a change, even if
        // it were null.
        string? last = "none";
        // Three toasts of two seconds end at 6, so running to 7 also catches the moment when none
        // is left.
        while (rig.Runtime.Clock.Time < start + 7)
        {
            var now = toasts.Current?.Text;
            // Only changes are noted, with the time rounded to hundredths so that small errors in
            // the summed frame times don't matter.
            if (now != last) seen.Add((Math.Round(rig.Runtime.Clock.Time - start, 2), now));
            last = now;
            rig.Runtime.RunFrame();
        }

        // The empty toast keeps its turn from 2 to 4 instead of being skipped, and null at 6 means
        // the queue has run out.
        Assert.Equal([(0, "first"), (2, ""), (4, "  spaced  \nand two lines "), (6, null)], seen);
        Assert.Equal(["first", "", "  spaced  \nand two lines "], rig.Events("toast").Select(e => e.Text("text")!));
        Assert.Equal(["Toast", "Toast", "Toast"], rig.Events("plugin").Select(e => e.Text("method")!));
    }

    [Fact]
    public void AToastCoversNothing()
    {
        using var rig = new PhoneRig();
        // While the toast is up, both a tap on the button and the Escape key must still reach our
        // screen.
        rig.Phone.Toasts.Show("hello");
        rig.Tap(PhoneRig.ButtonCentre);
        Assert.Equal(1, rig.Taps);
        rig.Script("key Escape");
        Assert.Single(rig.EscapesSeen);
    }
}
