/*
 * Checks the start-up screen: which theme colour it picks and stores, and which scene it leaves
 * for and when. Each test prepares the store before Launch, because the screen reads it while
 * starting, then runs frames and inspects the static theme colours, the preference writes and the
 * trace of scene requests. The routing test also drives the ad network, since a ready interstitial
 * decides the moment of leaving.
 */
using Glimmerkin.App;
using Glimmerkin.LocalHttp;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Ui;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.App;

/// <summary>
/// The theme colours are static, so these tests must not run beside others that launch the app.
/// </summary>
[Collection("AppStatics")]
public sealed class LoadingTests
{
    /// <summary>
    /// Compares to four decimals, because scaled float channels need not match exactly.
    /// </summary>
    private static void AssertColor(Rgba expected, Rgba actual)
    {
        Assert.Equal(expected.R, actual.R, 4);
        Assert.Equal(expected.G, actual.G, 4);
        Assert.Equal(expected.B, actual.B, 4);
        Assert.Equal(expected.A, actual.A, 4);
    }

    /// <summary>
    /// An absent key and an empty text both lead to a draw that is stored once. Other text is kept
    /// as it stands, even when it is no colour.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("#f94144", "#f94144")]
    [InlineData("not a colour", "not a colour")]
    public void ThemeComesFromTheStoredColourOrAFreshDraw(string? stored, string? keptText)
    {
        using var app = AppRig.ForStartUp(LocalHttpServer.Nowhere());
        if (stored is not null) app.Runtime.Store.SetText(Loading.ColorKey, stored);
        // Counted after the test's own SetText, so that write is not mistaken for one made by the
        // app.
        var writesBefore = app.Runtime.Trace.OfKind("pref").Count();
        // Guards the starting point: a colour left over from an earlier launch could make the
        // checks below pass by accident.
        Assert.Equal(default, Loading.UIBaseColor_Darker);

        app.Launch().Frame();

        // The palette in effect is the start-up screen's own, as its scene sets it.
        var palette = app.Runtime.FindAll<Loading>().Single().hexcolors;
        Assert.Equal(9, palette.Length);
        var text = app.Runtime.Store.GetText(Loading.ColorKey);
        var writes = app.Runtime.Trace.OfKind("pref").Count() - writesBefore;
        if (keptText is null)
        {
            Assert.Contains(text, palette);
            Assert.Equal(1, writes);
        }
        else
        {
            Assert.Equal(keptText, text);
            Assert.Equal(0, writes);
        }

        // The result of TryParse is ignored on purpose of the "not a colour" case: its channels
        // are zero, and full alpha turns that into opaque black.
        HtmlColor.TryParse(text, out var parsed);
        var c = parsed.WithAlpha(1f);
        AssertColor(c, Loading.UIBaseColor);
        AssertColor(new Rgba(c.R * 0.5f, c.G * 0.5f, c.B * 0.5f, 1f), Loading.UIBaseColor_Darker);
        AssertColor(new Rgba(c.R * 0.8f, c.G * 0.8f, c.B * 0.8f, 1f), Loading.UIBaseColor_Darker_2);
        if (stored == "#f94144")
        {
            // Worked by hand: f9 is 249, and 249 / 255 = 0.9765; half of it is 0.4882 and 0.8 of
            // it is 0.7812.
            AssertColor(new Rgba(0.9765f, 0.2549f, 0.2667f, 1f), Loading.UIBaseColor);
            AssertColor(new Rgba(0.4882f, 0.1275f, 0.1333f, 1f), Loading.UIBaseColor_Darker);
            AssertColor(new Rgba(0.7812f, 0.2039f, 0.2133f, 1f), Loading.UIBaseColor_Darker_2);
        }
        if (stored == "not a colour")
            Assert.Equal(Rgba.Black, Loading.UIBaseColor_Darker_2);
    }

    [Fact]
    public void EachLaunchPaintsAFreshPaletteColourButKeepsTheTheme()
    {
        // One folder serves all six launches, so the theme stored by the first is found by the
        // other five.
        using var data = new TempFolder("glimmerkin-launches-");
        var cameras = new List<Rgba>();
        var themes = new HashSet<Rgba>();
        string[] palette = [];
        for (var seed = 1; seed <= 6; seed++)
        {
            using var app = AppRig.ForStartUp(LocalHttpServer.Nowhere(), data.Root, seed);
            app.Launch();
            palette = app.Runtime.FindAll<Loading>().Single().hexcolors;
            Assert.Equal(60, app.Runtime.Clock.TargetFrameRate);
            // The camera colour is read before any further frame, so it has to be set while the
            // scene loads.
            cameras.Add(app.Runtime.FindAll<Camera>().Single().BackgroundColor);
            app.Frame();
            Assert.Equal(new[] { AppRig.PushId }, app.Push.Initialized);
            themes.Add(Loading.UIBaseColor_Darker);
            // Just the first launch finds no stored theme and writes one; a later write would mean
            // the theme was drawn again.
            Assert.Equal(seed == 1 ? 1 : 0, app.Runtime.Trace.OfKind("pref").Count());
        }

        var paletteColours = palette.Select(p => { HtmlColor.TryParse(p, out var c); return c; }).ToArray();
        Assert.All(cameras, c => Assert.Contains(c, paletteColours));
        // The camera colour is drawn anew per launch, so the six seeds must give at least two
        // different colours.
        Assert.True(cameras.Distinct().Count() > 1, "six launches all drew the same start-up colour");
        Assert.Single(themes);
    }

    /// <summary>
    /// The leading # is required: the same six digits without it give the all-zero colour, as does
    /// empty text.
    /// </summary>
    [Fact]
    public void HexToColorGivesZerosForTextThatIsNoColour()
    {
        using var app = AppRig.ForStartUp(LocalHttpServer.Nowhere());
        app.Launch();
        var loading = app.Runtime.FindAll<Loading>().Single();
        Assert.Equal(Rgba.FromBytes(0x06, 0xd6, 0xa0), loading.HexToColor("#06d6a0"));
        Assert.Equal(Rgba.Clear, loading.HexToColor("06d6a0"));
        Assert.Equal(Rgba.Clear, loading.HexToColor(""));
    }

    // Key in the store (null: absent), when an interstitial becomes ready (null: never), and
    // what follows: the scene requested (null: none), when, and whether an advert is shown.
    [Theory]
    [InlineData(null, 5.0, "GdprUpdated", 5.0, false)]
    [InlineData(0, 5.0, "GdprUpdated", 5.0, false)]
    [InlineData(0, null, "GdprUpdated", 13.0, false)]
    [InlineData(1, 5.0, "KrellixGuide0", 5.0, true)]
    [InlineData(1, null, "KrellixGuide0", 13.0, false)]
    [InlineData(2, 5.0, null, 0.0, false)]
    [InlineData(2, null, null, 0.0, false)]
    public void StartUpLeavesByTheFirstRouteThatFires(int? key, double? readyAt, string? scene, double at, bool advert)
    {
        // With a time answer available the ad network is started within the first second, well
        // before the 10 s fallback.
        using var server = new LocalHttpServer().Route("/utc", 200, "2024-05-17T08:00:00Z");
        using var app = AppRig.ForStartUp(server.Url("/utc"));
        if (key is int k) app.Runtime.Store.SetInt(Loading.ConsentKey, k);
        app.Launch();

        // Ad loading begins at 1 s with no interstitial ready: the flag waits, nothing routes.
        app.RunTo(1.0);
        Assert.Equal(1, app.Ads.Count("init"));
        app.Ads.CompleteInit();
        if (readyAt is double r)
        {
            app.RunTo(r);
            Assert.True(app.Manager.Ads_initialization_done);
            // Being initialised does not trigger a route by itself; the screen also needs a ready
            // interstitial or the later timeout.
            Assert.Empty(app.SceneRequests);
            app.Ads.InterstitialReady = true;
        }
        // One second past the 13 s timeout route, so a second, late scene request would be caught
        // as well.
        app.RunTo(14.0);

        var requests = app.SceneRequests;
        if (scene is null)
        {
            Assert.Empty(requests);
            Assert.Equal("Startup", app.Runtime.ActiveSceneName);
        }
        else
        {
            var request = Assert.Single(requests);
            Assert.Equal(scene, request.Text("name"));
            // Allows one and a half frames at 60 per second, 0.025 s, because a route can fire
            // only on a frame.
            Assert.InRange(request.T, at, at + 1.5 / 60);
            Assert.Equal(scene, app.Runtime.ActiveSceneName);
        }
        // The flag is used up once an interstitial is ready, even for key 2, where no scene
        // follows.
        if (readyAt is not null) Assert.False(app.Manager.Ads_initialization_done);

        var shows = app.Ads.TimesOf($"show-inter:{AppRig.InterId}:-:-").ToList();
        if (advert)
        {
            // The overlay goes up in the routing frame, before the scene request; the show follows 0.5 s later.
            var trace = app.Runtime.Trace.Events.ToList();
            var overlayOn = trace.FindIndex(e => e.Kind == "active" && e.Text("path") == AppRig.OverlayPath && Equals(e["value"], true));
            var sceneRequest = trace.FindIndex(e => e.Kind == "scene-request");
            // FindIndex gives -1 when nothing matches, so the lower bound of 0 also catches an
            // overlay that was never raised.
            Assert.InRange(overlayOn, 0, sceneRequest - 1);
            Assert.Equal(trace[sceneRequest].Frame, trace[overlayOn].Frame);
            Assert.Equal(trace[sceneRequest].T + 0.5, Assert.Single(shows), 3);
        }
        else
        {
            Assert.Empty(shows);
        }
    }
}
