/*
 * Drives a simulated phone through links, shares and ads, and checks the page that comes to the
 * front. Open performs one such action and runs a frame, after which rig.Activities.Front holds
 * the page's model. Paint then draws the overlay into a recording canvas, so tests can compare the
 * model with the texts, colours and boxes really drawn. Control finds a button by name, and its
 * bounds tell a test where to tap. Each test builds its own rig, so installs, mods and events do
 * not carry over.
 */
using System.Numerics;
using Glimmerkin.Platform.AdNetwork;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Wiring;
using Glimmerkin.Platform.Render;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Device;

/// <summary>The phone's other apps as a person meets them: the store's pages, the client joining, the share targets.</summary>
public class AppPagesTests
{
    private const string GuidePlace = "1003235466";

    private static AppScreensOverlay Overlay(PhoneRig rig) => rig.Host.Overlays.All.OfType<AppScreensOverlay>().Single();

    /// <summary>
    /// Bounds are laid out for the current canvas size, so a tap at their centre lands where the
    /// button is now. Single makes a missing or doubled name fail here rather than tap the wrong
    /// place.
    /// </summary>
    private static OverlayControl Control(PhoneRig rig, string name) =>
        Overlay(rig).Controls(rig.Host.Renderer.CanvasSize).Single(c => c.Name == name);

    /// <summary>
    /// Draws at the rig's current clock without running a frame, so a test can paint the same page
    /// early and late and compare.
    /// </summary>
    private static PaintedPage Paint(PhoneRig rig)
    {
        var page = new PaintedPage(rig.Host.Renderer.CanvasSize);
        Overlay(rig).Draw(page, rig.Runtime.Clock);
        return page;
    }

    /// <summary>
    /// Takes either a link or one of the short forms "mods" and "share &lt;target&gt;"; anything
    /// unrecognised is opened as a URL. For a share, how[6..] drops "share ", so "share Mail" runs
    /// the script line "pick Mail". The closing frame lets the phone act before the caller looks at
    /// the page.
    /// </summary>
    private static void Open(PhoneRig rig, string how)
    {
        switch (how)
        {
            case "share Messages": case "share Mail": case "share Notes":
                rig.Share("I Like Test Guide", "Get Test GuideNow from the link below. \nCheers\n\nhttps://apps.store.example/store/apps/details?id=com.test.guide");
                rig.Script("pick " + how[6..]);
                break;
            case "mods":
                // The mod is in place before the link opens, so the joining page has something to
                // list: 20480 bytes, shown as 20.0 KB.
                rig.Phone.Activities.ClientMods.Add(new ModRecord("LanternCaves.gmod", 20480));
                rig.Runtime.App.OpenUrl("krellix://placeID=" + GuidePlace);
                break;
            default:
                rig.Runtime.App.OpenUrl(how);
                break;
        }
        rig.Frames(1);
    }

    /// <summary>
    /// A package the catalog lists gets the catalog's name as its label; one it does not list falls
    /// back to the package name itself.
    /// </summary>
    [Theory]
    [InlineData(PhoneRig.Client, "Krellix")]
    [InlineData("org.other.client", "org.other.client")]
    public void TheClientAppGoesByTheNameTheCatalogListsItUnder(string package, string label)
    {
        using var rig = new PhoneRig(settings: BuildSettings.Of(
            (DeviceSettings.ClientUriScheme, "krellix"),
            (DeviceSettings.ClientPackageName, package)));
        var client = rig.Phone.Apps.OfKind(AppKind.Client)!;
        Assert.Equal((package, label), (client.Package, client.Label));
    }

    [Fact]
    public void OurStorePageShowsTheAppsNameIconDeveloperAndRatingAndOpenLeadsBackToIt()
    {
        using var rig = new PhoneRig();
        Open(rig, "market://details?id=com.test.guide");

        var page = rig.Activities.Front!;
        Assert.Equal(AppLook.StorePage, page.Look);
        // The comparison covers order as well as content, so adding or moving a line on the store
        // page breaks it.
        Assert.Equal(["Test Guide", "Glimmerkin Studio", "com.test.guide", "4.6 \u2605 \u00b7 2,841 reviews", "Books & Reference", "Installed"], page.Lines);
        var painted = Paint(rig);
        Assert.Contains(painted.Texts, t => t.Value == "Test Guide");
        Assert.Contains(painted.Texts, t => t.Value == "4.6 \u2605");
        Assert.Contains(painted.Texts, t => t.Value.StartsWith("Illustrated tips", StringComparison.Ordinal));
        Assert.Equal("icon.png", page.Listing!.Icon!.AssetName);

        rig.Tap(Control(rig, "Open").Bounds.Center);
        rig.Frames(1);
        // No activity in front and focus regained together mean that Open returned to the running
        // app instead of starting another page over it.
        Assert.Null(rig.Activities.Front);
        Assert.True(rig.Runtime.HasFocus);
    }

    [Fact]
    public void AnAppThePhoneLacksCanBeInstalledFromItsPageAndThenOpened()
    {
        using var rig = new PhoneRig();
        Open(rig, PhoneRig.StorePage + AdOverlay.RewardedAdvertiser);
        var page = rig.Activities.Front!;
        Assert.Equal(("Starlight Racers", "Comet Forge"), (page.Listing!.Name, page.Listing.Developer));
        Assert.Contains("Not installed", page.Lines);

        rig.Script("key Tab\nkey Enter"); // from "< Back" to Install, pressed from the keyboard
        Assert.True(rig.Phone.Apps.IsInstalled(AdOverlay.RewardedAdvertiser));
        // The page object was fetched before the install, and the same object said "Not installed"
        // above. Its lines therefore have to follow the phone's installed apps, not a copy made
        // when the page opened.
        Assert.Contains("Installed", page.Lines);
        Assert.Equal("Starlight Racers installed", Assert.Single(rig.Events("toast")).Text("text"));

        rig.Tap(Control(rig, "Open").Bounds.Center);
        // Unlike our own app, which is simply returned to, another app's Open brings a new
        // activity to the front, started with the main action.
        Assert.Equal(AdOverlay.RewardedAdvertiser, rig.Activities.Front!.Package);
        Assert.Equal(PhoneIntent.ActionMain, rig.Events("activity").Last().Text("action"));
    }

    /// <summary>
    /// The three cases are an empty id, no id at all, and the web store address with no package
    /// appended.
    /// </summary>
    [Theory]
    [InlineData("market://details?id=")]
    [InlineData("market://details")]
    [InlineData(PhoneRig.StorePage)]
    public void ALinkTheStoreCannotShowSaysWhatItWasAskedFor(string link)
    {
        using var rig = new PhoneRig();
        Open(rig, link);
        var page = rig.Activities.Front!;
        Assert.Equal(AppLook.StoreMissing, page.Look);
        Assert.Equal(link, page.Lines[^1]);
        var painted = Paint(rig);
        Assert.Contains(painted.Texts, t => t.Value == "We couldn't find that page");
        // A long link may be drawn as several wrapped pieces. Joining every text after the label
        // with no separator must give back the exact link, so nothing may be lost at a wrap or
        // painted after it.
        Assert.Equal(link, string.Concat(painted.Texts.SkipWhile(t => t.Value != "The store was asked for:").Skip(1).Select(t => t.Value)));
    }

    [Fact]
    public void AnUnlistedAppStillGetsAPageByItsPackage()
    {
        using var rig = new PhoneRig();
        Open(rig, "market://details?id=com.other.app");
        var page = rig.Activities.Front!;
        // With no catalog entry the listing is still made: the package stands in for the name, and
        // zero reviews turns the rating into "No ratings yet".
        Assert.Equal(("com.other.app", 0), (page.Listing!.Name, page.Listing.Reviews));
        Assert.Contains(Paint(rig).Texts, t => t.Value == "No ratings yet");
    }

    [Fact]
    public void TheClientShowsTheGameModeItJoinsWithItsPictureAShortJoiningBarAndTheMods()
    {
        using var rig = new PhoneRig();
        Open(rig, "mods");
        var page = rig.Activities.Front!;
        Assert.Equal(AppLook.Joining, page.Look);
        Assert.Equal(("Glimmerkin Mod", "tips/final.png"), (page.Place!.Title, page.Place.Picture!.AssetName));
        Assert.Equal(["Glimmerkin Mod", "by Glimmerkin Studio", $"Joining place {GuidePlace}...", "", "Installed mods:", "LanternCaves.gmod (20.0 KB)"], page.Lines);

        var early = Paint(rig);
        Assert.Contains(early.Texts, t => t.Value.StartsWith("Joining", StringComparison.Ordinal));
        Assert.Contains(early.Texts, t => t.Value == "LanternCaves.gmod");
        // Turns the joining time into frames at 60 a second. The cast drops any fraction, and the
        // two extra frames carry the clock past the end of the bar.
        rig.Frames((int)(AppPagePainter.JoinSeconds * 60) + 2);
        Assert.Contains(Paint(rig).Texts, t => t.Value.StartsWith("Joined", StringComparison.Ordinal));
    }

    [Fact]
    public void APlaceTheClientDoesNotKnowIsJoinedByItsNumber()
    {
        using var rig = new PhoneRig();
        Open(rig, "krellix://placeID=42");
        var page = rig.Activities.Front!;
        // An unknown place leaves Place null, and the painter has to cope with that by showing the
        // number from the link.
        Assert.Null(page.Place);
        Assert.Contains(Paint(rig).Texts, t => t.Value == "Place 42");
        Assert.Contains("No mods installed.", page.Lines);
    }

    [Theory]
    [InlineData("Messages", AppLook.Message, "Send", "Message sent")]
    [InlineData("Mail", AppLook.Mail, "Send", "Mail sent")]
    [InlineData("Notes", AppLook.Note, "Save", "Note saved")]
    public void EachShareTargetWritesTheSharedTextItsOwnWayAndSendsOrGoesBack(string target, AppLook look, string button, string toast)
    {
        using var rig = new PhoneRig();
        Open(rig, "share " + target);
        var page = rig.Activities.Front!;
        Assert.Equal(look, page.Look);
        Assert.Equal("I Like Test Guide", page.Subject);
        Assert.StartsWith("Get Test GuideNow", page.Text);
        var painted = Paint(rig);
        Assert.Contains(painted.Texts, t => t.Value.Contains("I Like Test Guide", StringComparison.Ordinal));
        // The match is on the whole text, so the line break in the shared message must start a new
        // drawn line; "Cheers" run together with its neighbours would fail.
        Assert.Contains(painted.Texts, t => t.Value == "Cheers");

        rig.Tap(Control(rig, button).Bounds.Center);
        rig.Frames(1);
        // Sending closes the page as well as raising the toast, and the game underneath gets the
        // focus back.
        Assert.Null(rig.Activities.Front);
        Assert.Equal(toast, Assert.Single(rig.Events("toast")).Text("text"));
        Assert.True(rig.Runtime.HasFocus);
    }

    /// <summary>
    /// Crosses two devices with ten ways to open a page, giving 20 cases. They include links that
    /// lead to missing or unlisted entries, so the fallback pages get the same layout checks as the
    /// full ones. A new kind of page should be added here too.
    /// </summary>
    public static TheoryData<string, string> Pages()
    {
        var data = new TheoryData<string, string>();
        foreach (var device in new[] { "phone", "notch" })
            foreach (var page in new[] { "market://details?id=com.test.guide", "market://details?id=com.other.app", "market://details?id=",
                         "mods", "krellix://placeID=42", "krellix://placeID=x", "https://example.com/", "share Messages", "share Mail", "share Notes" })
                data.Add(device, page);
        return data;
    }

    [Theory]
    [MemberData(nameof(Pages))]
    public void EveryTextOnThePagesIsReadableAndInsideTheSafeArea(string device, string how)
    {
        using var rig = new PhoneRig(new ModuleOptions { Device = device });
        Open(rig, how);
        var safe = DeviceProfiles.Find(device).SafeAreaOnCanvas;
        var painted = Paint(rig);

        Assert.NotEmpty(painted.Texts);
        // Blank texts are skipped because they have nothing to read. For the rest, a null Behind
        // means the background is a picture with no single colour, so contrast cannot be measured
        // and the text fails at once.
        Assert.All(painted.Texts.Where(t => t.Value.Trim().Length > 0), t =>
        {
            Assert.True(t.Behind is not null, $"'{t.Value}' is drawn over a picture");
            var ratio = PaintedPage.Contrast(t.Color, t.Behind!.Value);
            Assert.True(ratio >= 4.5, $"'{t.Value}' has {ratio:0.00} : 1 against what is behind it");
            Assert.True(t.Box.X >= safe.X && t.Box.Right <= safe.Right && t.Box.Y >= safe.Y && t.Box.Bottom <= safe.Bottom,
                $"'{t.Value}' at {t.Box} leaves the safe area {safe}");
        });
        // Controls are checked only at the top and bottom, while texts are checked on all four
        // sides.
        Assert.All(Overlay(rig).Controls(rig.Host.Renderer.CanvasSize), c =>
            Assert.True(c.Bounds.Y >= safe.Y && c.Bounds.Bottom <= safe.Bottom, $"{c.Name} at {c.Bounds} leaves the safe area"));
    }

    [Theory]
    [InlineData(AdFormat.Interstitial, "Crystal Caverns")]
    [InlineData(AdFormat.Rewarded, "Starlight Racers")]
    public void TheAdsButtonPressesLikeAButtonAndOpensTheAdvertisersPageInTheStore(AdFormat format, string advertiser)
    {
        using var rig = new PhoneRig();
        var showing = rig.ShowAd(format);
        var canvas = rig.Host.Renderer.CanvasSize;
        var cta = AdOverlay.CallToAction(canvas);
        var ad = rig.Host.Overlays.All.OfType<AdOverlay>().Single();

        // The pointer goes down without coming up, so the frame that follows shows the button in
        // its held state and no click has happened yet.
        rig.Runtime.Input.QueuePointerDown(cta.Center);
        rig.Frames(1);
        var held = new PaintedPage(canvas);
        ad.Draw(held, rig.Runtime.Clock);
        // Held down: the button's face is pushed in and darker; its label still reads.
        var face = held.Fills.First(f => f.Rect.Width == cta.Width - 12 && f.Rect.Height == cta.Height - 12);
        // Two fills with the same rectangle are the button's face and the shade laid over it. The
        // face is found by its size, 12 less than the button each way, so a change to that inset
        // must be made here as well.
        Assert.Equal(2, held.Fills.Count(f => f.Rect == face.Rect));
        var label = held.Texts.Single(t => cta.Contains(t.Box.Center));
        Assert.True(PaintedPage.Contrast(label.Color, label.Behind!.Value) >= 4.5);

        // Releasing at the point of the press completes the click; the link, the store page and
        // the ad's "clicked" event are all expected only after this.
        rig.Runtime.Input.QueuePointerUp(cta.Center);
        rig.Frames(2);
        var opened = Assert.Single(rig.Events("url"));
        Assert.Equal((AdOverlay.AdvertiserLink(format), "phone"), (opened.Text("url"), opened.Text("to")));
        Assert.Equal(advertiser, rig.Activities.Front!.Listing!.Name);
        Assert.Contains(rig.Events("ad"), e => e.Text("event") == "clicked");

        // Back from the store, the ad is still there.
        rig.Script("back");
        Assert.Null(rig.Activities.Front);
        // Same compares references, so the ad on screen must be the very showing that was started,
        // not a fresh one loaded on return.
        Assert.Same(showing, rig.Ads.Network!.OnScreen);
    }

    [Theory]
    [InlineData("""{"apps": [{"package": "a.b"}]}""", "apps[0].name")]
    [InlineData("""{"apps": [{"package": "a.b", "name": "A", "developer": "D", "rating": 7, "reviews": 1, "category": "C"}]}""", "apps[0].rating")]
    [InlineData("""{"places": [{"place": "1", "title": "T", "creator": "C", "picture": "nowhere.png"}]}""", "nowhere.png")]
    [InlineData("""{"thisApp": []}""", "thisApp")]
    [InlineData("""{"thisApp": {"developer": "D", "rating": 4, "reviews": 1, "category": "C", "about": 3}}""", "thisApp.about")]
    [InlineData("""[1, 2""", "catalog.json")]
    [InlineData("""{"apps": [{"package": "a.b", "name": "\ud800"}]}""", "lone surrogate")]
    public void ABrokenCatalogStopsTheStartNamingTheEntry(string json, string named)
    {
        using var temp = new TempFolder("glimmerkin-catalog-");
        // WriteAllText does not create folders, so the catalog's folder has to exist first.
        Directory.CreateDirectory(Path.Combine(temp.Root, "phone"));
        File.WriteAllText(Path.Combine(temp.Root, PhoneCatalog.AssetName), json);
        using var rig = new PhoneRig();
        // The rig starts with its own catalog and only lends its App here; the broken file is
        // loaded separately from the temporary folder.
        var e = Assert.Throws<InvalidDataException>(() => PhoneCatalog.Load(temp.Root, rig.Runtime.App));
        Assert.Contains(PhoneCatalog.AssetName, e.Message);
        Assert.Contains(named, e.Message);
        // Without a catalog the phone's apps still show plain pages.
        Assert.Null(PhoneCatalog.Load(Path.Combine(temp.Root, "none"), rig.Runtime.App).App("a.b"));
    }
}
