using Glimmerkin.Ads;
using Glimmerkin.Platform.AdNetwork;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Screens;

/// <summary>
/// The screens together with the advert manager: these need the full manager (counting turns,
/// showing through the network), not a stand-in.
/// </summary>
[Collection("AppStatics")]
[Trait("Needs", "AdManager")]
public class ScreensWithAdsTests
{
    /// <summary>A rig with a manager registered in the way the start-up scene lays it out, over a network that is always ready.</summary>
    private static (AppRig Rig, RecordingAdNetwork Network) RigWithAds()
    {
        var rig = new AppRig(knownTheme: true);
        var network = new RecordingAdNetwork();
        rig.Runtime.Services.Set<IAdNetwork>(network);
        var manager = new SceneNode("AdsManager");
        var cover = manager.AddChild(new SceneNode("Cover"));
        cover.SetActive(false);
        manager.Add(new AllAds { Ads_cover = cover });
        rig.Runtime.Spawn(manager);
        rig.Runtime.RunFrame();
        Assert.NotNull(AllAds.Instance);
        return (rig, network);
    }

    [Fact]
    public void CountedStepsThroughTheTipsShowInterstitialsOnTheThirdFifthAndSeventh()
    {
        var (rig, network) = RigWithAds();
        using (rig)
        {
            rig.Open("KrellixGuide0");
            var shown = new List<int>();
            for (var step = 1; step <= 7; step++)
            {
                rig.Click("Canvas/SafePanel/NextButton");
                rig.Runtime.RunFor(0.6); // past the short cover before an advert
                shown.Add(network.InterstitialShows.Count);
            }
            Assert.Equal(new[] { 0, 0, 1, 1, 2, 2, 3 }, shown);
            var turns = rig.Runtime.Trace.OfKind(Glimmerkin.Screens.Interactions.TraceKind).Select(e => (bool)e["turn"]!);
            Assert.Equal(new[] { false, false, true, false, true, false, true }, turns);
        }
    }

    [Fact]
    public void StepsBackAndMenuMovesCountTowardsTheSameTurns()
    {
        var (rig, network) = RigWithAds();
        using (rig)
        {
            rig.Open("GuideMenu");
            rig.Click("Canvas/SafePanel/ReadTips");   // 1
            rig.Click("Canvas/SafePanel/NextButton"); // 2
            rig.Click("Canvas/SafePanel/PrevButton"); // 3: a turn
            rig.Runtime.RunFor(0.6);
            Assert.Single(network.InterstitialShows);
            rig.PressBack();                // on the first tip: not counted
            rig.Runtime.RunFor(0.6);
            Assert.Single(network.InterstitialShows);
            Assert.Equal(3, rig.Interactions);
        }
    }

    [Fact]
    public void AcceptingConsentAsksForAnInterstitialAndTheGuideStillOpens()
    {
        var (rig, network) = RigWithAds();
        using (rig)
        {
            rig.Open("GdprUpdated");
            rig.Click("Canvas/SafePanel/AcceptButton");
            rig.Runtime.RunFor(0.6);

            Assert.Single(network.InterstitialShows);
            Assert.Equal("KrellixGuide0", rig.Runtime.ActiveSceneName);
            Assert.Equal(0, rig.Interactions); // consent is not a counted move
        }
    }
}
