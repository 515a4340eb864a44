/*
 * Checks the ads module's set-up and the ad behaviour profile that steers it. The wiring test goes
 * through AdRig with a profile path in the module options, so the file is read as part of building
 * the rig. The other two tests work on AdBehaviorProfile alone, one giving Parse broken text and
 * one reading the values of a new instance, and need no engine.
 */
using Glimmerkin.Platform.AdNetwork;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Wiring;
using Glimmerkin.Platform.Push;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.AdNetwork;

public class AdsModuleTests
{
    [Fact]
    public void ModuleWiresServicesOverlayAndStepsAndReadsTheProfileFile()
    {
        using var temp = new TempFolder("glimmerkin-ads-profile-");
        // Every value but the rewarded fill differs from its default, so a property the reader
        // ignored would show in the tuple below.
        var file = temp.Write("ads.json", """
            // comments are allowed
            { "initDelay": "never", "loadLatency": 0.5, "interstitial": "nofill", "rewarded": "fill",
              "display": "silent", "watch": "skip", "countdown": 15, "autoClose": 3 }
            """);
        using var rig = new AdRig(new ModuleOptions { AdsProfile = file });
        Assert.Same(rig.Ads, rig.Runtime.Services.Get<IAdNetwork>());
        Assert.IsType<NetworkState>(rig.Runtime.Services.Get<INetworkState>());
        Assert.Contains(rig.Overlay, rig.Host.Overlays.All);
        // The steps are only parsed, not run, so they leave the network's state alone.
        Assert.NotNull(rig.Host.Script.Parse("ads init 1\nad close\nnet offline"));

        var p = rig.Ads.Profile;
        // "never" is read as a null delay.
        Assert.Equal((null, 0.5, false, true, AdDisplayMode.Silent, AdWatchBehavior.Skip, 15.0, 3.0),
            (p.InitDelay, p.LoadLatency, p.InterstitialFill, p.RewardedFill, p.Display, p.Watch, p.CountdownSeconds, p.AutoCloseSeconds));
    }

    [Theory]
    [InlineData("""{"initDelay": "later"}""", "\"initDelay\"")]
    [InlineData("""{"loadLatency": "1"}""", "\"loadLatency\": expected a number")]
    [InlineData("""{"countdown": -5}""", "\"countdown\"")]
    [InlineData("""{"fill": true}""", "unknown property")]
    [InlineData("""[1, 2]""", "must be a JSON object")]
    [InlineData("""{"display": """, "not valid JSON")]
    public void BadProfilesFailNamingTheFileAndTheProperty(string json, string reason)
    {
        // Parse is handed the text itself; the file name is there for the message.
        var e = Assert.Throws<AdProfileException>(() => AdBehaviorProfile.Parse(json, "my-ads.json"));
        Assert.Contains("my-ads.json", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void DefaultsAreAWorkingNetwork()
    {
        var p = new AdBehaviorProfile();
        Assert.Equal((1.0, 1.0, true, true, AdDisplayMode.Ok, AdWatchBehavior.Complete, 5.0, (double?)null),
            (p.InitDelay, p.LoadLatency, p.InterstitialFill, p.RewardedFill, p.Display, p.Watch, p.CountdownSeconds, p.AutoCloseSeconds));
    }
}
