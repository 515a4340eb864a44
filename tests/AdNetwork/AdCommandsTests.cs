using Glimmerkin.Platform.AdNetwork;
using Glimmerkin.Platform.Automation;

namespace Glimmerkin.Tests.AdNetwork;

public class AdCommandsTests
{
    [Fact]
    public void SettingStepsChangeTheProfile()
    {
        using var rig = new AdRig();
        rig.RunScript("""
            ads init never
            ads latency 0.25
            ads interstitial nofill
            ads rewarded nofill
            ads display silent
            ads watch skip
            """);
        var p = rig.Ads.Profile;
        Assert.Null(p.InitDelay);
        Assert.Equal(0.25, p.LoadLatency);
        Assert.False(p.InterstitialFill);
        Assert.False(p.RewardedFill);
        Assert.Equal(AdDisplayMode.Silent, p.Display);
        Assert.Equal(AdWatchBehavior.Skip, p.Watch);

        rig.RunScript("ads init 2\nads interstitial fill\nads display fail\nads watch complete");
        Assert.Equal(2, p.InitDelay);
        Assert.True(p.InterstitialFill);
        Assert.Equal(AdDisplayMode.Fail, p.Display);
        Assert.Equal(AdWatchBehavior.Complete, p.Watch);
    }

    [Fact]
    public void FillStepDecidesHowAPendingLoadEnds()
    {
        using var rig = new AdRig();
        rig.Initialize();
        rig.Received.Clear();
        rig.Call(a => a.LoadInterstitial(AdRig.Unit));
        rig.RunScript("ads interstitial nofill");
        rig.Runtime.RunFor(2);
        Assert.Equal([$"interstitial:load-failed:{AdErrorCodes.NoFill}"], rig.Names);
    }

    [Theory]
    [InlineData("ads init soon", "not a number")]
    [InlineData("ads init -1", "0 or more")]
    [InlineData("ads interstitial maybe", "fill or nofill")]
    [InlineData("ads rewarded", "ads SETTING VALUE")]
    [InlineData("ads display sometimes", "ok, fail or silent")]
    [InlineData("ads watch half", "complete or skip")]
    [InlineData("ads colour red", "unknown ads setting")]
    [InlineData("ad open", "unknown ad action")]
    [InlineData("ad close now", "'ad close'")]
    [InlineData("net sideways", "offline, online or host")]
    public void BadStepsFailBeforeTheRunNamingTheLine(string line, string reason)
    {
        using var rig = new AdRig();
        var e = Assert.Throws<ScriptFailure>(() => rig.Host.Script.Parse("ads latency 1\n" + line));
        Assert.Contains("script line 2", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Theory]
    [InlineData("ad close")]
    [InlineData("ad click")]
    public void ViewerStepsFailWhenNoAdIsOnScreen(string line)
    {
        using var rig = new AdRig();
        var e = Assert.Throws<ScriptFailure>(() => rig.RunScript(line));
        Assert.Contains("no ad is on screen", e.Message);
    }
}
