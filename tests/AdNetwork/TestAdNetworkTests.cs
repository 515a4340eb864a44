/*
 * Checks the simulated ad network by the requests an app makes and the events that come back:
 * initialise, load, show, reward, close. A request is answered on a later frame, so tests make it
 * through AdRig, run frames, then compare the received names in order. Ready and ShowOnScreen
 * clear the events of their set-up steps, and other tests clear Received themselves where those
 * would get in the way. The profile sets delays, fill and display mode. An empty Faults list means
 * that no event arrived inside a rig.Call or on another thread.
 */
using Glimmerkin.Platform.AdNetwork;

namespace Glimmerkin.Tests.AdNetwork;

public class TestAdNetworkTests
{
    /// <summary>
    /// The first string only labels the case. A good key has 86 characters, so the cases try 85 and
    /// 87, then two keys of the right length with one character outside the allowed set.
    /// </summary>
    public static TheoryData<string, string, bool> Keys => new()
    {
        { "well formed", AdRig.GoodKey, true },
        { "one short", AdRig.GoodKey[..85], false },
        { "one long", AdRig.GoodKey + "a", false },
        { "a plus sign", "+" + AdRig.GoodKey[1..], false },
        { "a non-ASCII letter", AdRig.GoodKey[..85] + "é", false },
        { "empty", "", false },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void KeyFormDecidesInitialisationAndTheKeyIsNeverWrittenAnywhere(string _, string key, bool initialises)
    {
        using var rig = new AdRig();
        rig.Call(a =>
        {
            a.SetSdkKey(key);
            a.SetUserId("USER_ID");
            a.InitializeSdk();
        });
        // Three seconds is well past the default initialisation delay of one second, so a missing
        // event means a refusal.
        rig.Runtime.RunFor(3);

        Assert.Equal(initialises, rig.Ads.IsInitialized);
        Assert.Equal(initialises ? ["initialized"] : Array.Empty<string>(), rig.Names);
        var deviceLog = rig.Runtime.Trace.OfKind("device-log").ToList();
        Assert.Equal(initialises ? 0 : 1, deviceLog.Count);
        Assert.All(deviceLog, e => Assert.Equal(TestAdNetwork.DeviceLogTag, e.Text("tag")));
        // The reason goes to the device's log only, never to the app's platform log.
        Assert.Empty(rig.Runtime.Log.Lines);
        // Contains is true for an empty argument, so an empty key would be "found" in any field
        // that has a value.
        if (key.Length > 0)
            Assert.DoesNotContain(rig.Runtime.Trace.Events, e => e.Fields.Any(f => f.Value?.ToString()?.Contains(key) == true));
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(1.0)]
    [InlineData(2.5)]
    public void InitialisedArrivesOnceOnTheFirstFrameThatReachesTheDelay(double delay)
    {
        using var rig = new AdRig();
        rig.Ads.Profile.InitDelay = delay;
        // Starting at half a second tells a delay counted from the request apart from one counted
        // from time zero.
        rig.Runtime.RunFor(0.5);
        var requestedAt = rig.Runtime.Clock.Time;
        rig.Call(a =>
        {
            a.SetSdkKey(AdRig.GoodKey);
            a.InitializeSdk();
            // The repeated request is traced as a second "init" but brings no second event.
            a.InitializeSdk();
        });
        rig.Runtime.RunFor(delay + 3);

        var (frame, name) = Assert.Single(rig.Received);
        Assert.Equal("initialized", name);
        // Frame f covers time f × step; the event comes with the first frame at or after the delay, and never in the requesting frame.
        var expected = Math.Max((long)Math.Ceiling(Math.Round((requestedAt + delay) * 60, 6)), (long)Math.Round(requestedAt * 60) + 1);
        // With the request at 0.5 s, a delay of 1 gives 1.5 × 60 = frame 90, while a delay of 0
        // gives frame 30, raised to 31 because the requesting frame is ruled out. Rounding before
        // Ceiling keeps floating-point noise from adding a frame.
        Assert.Equal(expected, frame);
        // AdTrace reads one field at a time, so this is the requests followed by the events, not
        // one timeline.
        Assert.Equal(["init", "init", "initialized"], rig.AdTrace("op").Concat(rig.AdTrace("event")));
    }

    [Fact]
    public void InitNeverStaysUninitialisedUntilADelayIsSetThenCountsFromTheRequest()
    {
        using var rig = new AdRig();
        rig.Ads.SetInitDelay(null);
        rig.Call(a => { a.SetSdkKey(AdRig.GoodKey); a.InitializeSdk(); });
        rig.Runtime.RunFor(30);
        Assert.False(rig.Ads.IsInitialized);
        Assert.Empty(rig.Received);

        // The delay runs from the request at time 0 and 30 s have passed, so 9.9 s more falls just
        // short and another 0.2 s goes past it. Counting from this call would leave the event 40 s
        // away.
        rig.Ads.SetInitDelay(40); // 10 s after now
        rig.Runtime.RunFor(9.9);
        Assert.False(rig.Ads.IsInitialized);
        rig.Runtime.RunFor(0.2);
        Assert.True(rig.Ads.IsInitialized);
        Assert.Equal(["initialized"], rig.Names);
    }

    [Theory]
    [InlineData(AdFormat.Interstitial, true, 1.0)]
    [InlineData(AdFormat.Interstitial, false, 0.5)]
    [InlineData(AdFormat.Rewarded, true, 2.0)]
    [InlineData(AdFormat.Rewarded, false, 0.0)]
    public void LoadEndsAfterTheLatencyWithAnAdOrNoFill(AdFormat format, bool fill, double latency)
    {
        using var rig = new AdRig();
        rig.Initialize();
        rig.Ads.Profile.LoadLatency = latency;
        rig.Ads.Profile.SetFill(format, fill);
        var name = TestAdNetwork.Name(format);

        rig.Received.Clear();
        var t0 = rig.Runtime.Clock.Time;
        rig.Load(format);
        rig.Runtime.RunUntil(() => rig.Received.Count > 0, latency + 1);

        Assert.Equal([fill ? $"{name}:loaded" : $"{name}:load-failed:{AdErrorCodes.NoFill}"], rig.Names);
        // The answer may come up to one frame after the latency: 0.5 allows 0.5 to about 0.517 s.
        // A latency of 0 still costs one frame, hence the Max; 1e-9 absorbs floating-point error.
        Assert.InRange(rig.Runtime.Clock.Time - t0, Math.Max(latency, 1 / 60.0) - 1e-9, latency + 1 / 60.0 + 1e-9);
        Assert.Equal(fill, rig.IsReady(format));
        // Both formats use the same unit id, so this shows that their ads are kept apart.
        Assert.False(rig.IsReady(format == AdFormat.Interstitial ? AdFormat.Rewarded : AdFormat.Interstitial));
        Assert.Empty(rig.Faults);
    }

    [Fact]
    public void LoadBeforeInitialisationFails()
    {
        using var rig = new AdRig();
        // A load made too early does not throw; it is answered with a load-failed event.
        rig.Call(a => a.LoadInterstitial(AdRig.Unit));
        rig.Runtime.RunFor(2);
        Assert.Equal([$"interstitial:load-failed:{AdErrorCodes.NotInitialized}"], rig.Names);
        Assert.False(rig.Ads.IsInterstitialReady(AdRig.Unit));
    }

    [Fact]
    public void InterstitialShowsUntilClosedAndIsUsedUp()
    {
        using var rig = new AdRig();
        rig.Ready(AdFormat.Interstitial);

        rig.Show(AdFormat.Interstitial);
        // The ad stops being ready at the request itself, before any frame has run.
        Assert.False(rig.Ads.IsInterstitialReady(AdRig.Unit));
        // No auto-close time is set by default, so the ad is still up after 30 s.
        rig.Runtime.RunFor(30);
        Assert.Equal(["interstitial:displayed"], rig.Names);
        Assert.True(rig.Overlay.IsVisible);

        Assert.True(rig.Ads.Close());
        // The overlay goes at once, while the hidden event needs a further frame.
        Assert.False(rig.Overlay.IsVisible);
        rig.Runtime.RunFor(0.5);
        Assert.Equal(["interstitial:displayed", "interstitial:hidden"], rig.Names);
        Assert.False(rig.Ads.Close());

        rig.Show(AdFormat.Interstitial); // used up: the app must load again
        rig.Runtime.RunFor(0.5);
        Assert.Equal($"interstitial:display-failed:{AdErrorCodes.AdNotReady}", rig.Names.Last());
        Assert.Empty(rig.Faults);
    }

    [Theory]
    [InlineData(AdFormat.Interstitial, AdDisplayMode.Fail)]
    [InlineData(AdFormat.Rewarded, AdDisplayMode.Fail)]
    [InlineData(AdFormat.Interstitial, AdDisplayMode.Silent)]
    [InlineData(AdFormat.Rewarded, AdDisplayMode.Silent)]
    public void FailingAndSilentShowsUseTheAdUpAndPutNothingOnScreen(AdFormat format, AdDisplayMode mode)
    {
        using var rig = new AdRig();
        rig.Ready(format);
        rig.Ads.Profile.Display = mode;

        rig.Show(format);
        rig.Runtime.RunFor(10);

        // Silent mode raises no event at all, so an app that waits for displayed, hidden or
        // display-failed gets no answer.
        Assert.Equal(mode == AdDisplayMode.Fail ? [$"{TestAdNetwork.Name(format)}:display-failed:{AdErrorCodes.DisplayFailed}"] : Array.Empty<string>(), rig.Names);
        Assert.Null(rig.Ads.OnScreen);
        Assert.False(rig.IsReady(format));
    }

    [Theory]
    [InlineData(AdFormat.Interstitial, false)]
    [InlineData(AdFormat.Rewarded, false)]
    [InlineData(AdFormat.Rewarded, true)]
    public void ShowWithoutAReadyAdFailsToDisplay(AdFormat format, bool initialised)
    {
        using var rig = new AdRig();
        // Without initialisation a show reports AdNotReady, whereas a load reports NotInitialized.
        if (initialised) rig.Initialize();
        rig.Received.Clear();
        rig.Show(format);
        rig.Runtime.RunFor(1);
        Assert.Equal([$"{TestAdNetwork.Name(format)}:display-failed:{AdErrorCodes.AdNotReady}"], rig.Names);
        Assert.Null(rig.Ads.OnScreen);
    }

    [Fact]
    public void RewardedWatchedToTheEndRewardsBeforeItIsHidden()
    {
        using var rig = new AdRig();
        var shownAt = rig.ShowOnScreen(AdFormat.Rewarded).DisplayedAt;
        rig.RunScript("ad close"); // watch complete: waits for the reward, then closes
        rig.Runtime.RunFor(0.5);

        Assert.Equal(["rewarded:displayed", "rewarded:revenue-paid", "rewarded:reward", "rewarded:hidden"], rig.Names);
        var rewardFrame = rig.Received.Single(r => r.Name == "rewarded:reward").Frame;
        // With the default countdown of 5 s the reward comes 300 frames after the ad was
        // displayed.
        Assert.Equal(shownAt + rig.Ads.Profile.CountdownSeconds, rewardFrame / 60.0, 6);
        Assert.True(rig.Received.Last().Frame > rewardFrame);
        Assert.Empty(rig.Faults);
    }

    [Fact]
    public void RewardedSkippedBeforeTheEndIsHiddenWithoutReward()
    {
        using var rig = new AdRig();
        rig.ShowOnScreen(AdFormat.Rewarded);
        // The watch mode is changed with the ad already on screen and still applies to it.
        rig.RunScript("ads watch skip");
        rig.Runtime.RunFor(2);
        rig.RunScript("ad close");
        // Running past the 5 s countdown proves that no late reward follows the close.
        rig.Runtime.RunFor(10);

        Assert.Equal(["rewarded:displayed", "rewarded:revenue-paid", "rewarded:hidden"], rig.Names);
    }

    [Fact]
    public void AutoCloseHidesEachAdAfterItsTime()
    {
        using var rig = new AdRig();
        rig.Ads.Profile.AutoCloseSeconds = 1;
        rig.Ready(AdFormat.Rewarded);
        rig.Show(AdFormat.Rewarded);
        // For a rewarded ad the auto-close time is added to the countdown: 5 + 1 = 6 s. The ad is
        // still up at about 5.9 s and gone by about 6.2 s.
        rig.Runtime.RunFor(rig.Ads.Profile.CountdownSeconds + 0.9);
        Assert.NotNull(rig.Ads.OnScreen);
        rig.Runtime.RunFor(0.3);
        Assert.Null(rig.Ads.OnScreen);
        Assert.Equal(["rewarded:displayed", "rewarded:revenue-paid", "rewarded:reward", "rewarded:hidden"], rig.Names);
    }

    [Fact]
    public void EventsComeFromTheMainQueueOnALaterFrameEvenWithNoDelays()
    {
        using var rig = new AdRig();
        var p = rig.Ads.Profile;
        p.InitDelay = 0;
        p.LoadLatency = 0;
        p.CountdownSeconds = 0;
        var requestFrames = new List<long>();
        // The app's pattern: reload from inside the hidden listener.
        rig.Ads.Interstitial.OnAdHiddenEvent += (unit, _) => { requestFrames.Add(rig.Runtime.Clock.Frame); rig.Call(a => a.LoadInterstitial(unit)); };

        rig.Call(a => { a.SetSdkKey(AdRig.GoodKey); a.InitializeSdk(); });
        Assert.Empty(rig.Received);
        rig.Runtime.RunFrame();
        rig.Call(a => a.LoadInterstitial(AdRig.Unit));
        // The one event so far is "initialized"; the load just requested has not been answered
        // yet.
        Assert.Single(rig.Received);
        rig.Runtime.RunFrame();
        rig.Show(AdFormat.Interstitial);
        rig.Runtime.RunFrame();
        rig.Ads.Close();
        rig.Runtime.RunFor(0.2);

        Assert.Equal(["initialized", "interstitial:loaded", "interstitial:displayed", "interstitial:hidden", "interstitial:loaded"], rig.Names);
        // Each answer comes one frame after its request: initialise on frame 0, load on 1, show on
        // 2, close on 3. The reload made in the hidden listener on frame 4 is answered on 5.
        Assert.Equal([1L, 2, 3, 4, 5], rig.Received.Select(r => r.Frame));
        Assert.Equal([4L], requestFrames);
        Assert.Empty(rig.Faults);
    }

    [Fact]
    public void ARequestFromOtherMainQueueWorkIsAnsweredOnALaterFrame()
    {
        using var rig = new AdRig();
        rig.Initialize();
        rig.Ads.Profile.LoadLatency = 0;
        rig.Received.Clear();
        // Work posted ahead of the network's own delivery, as a finished web request would be.
        long requestFrame = 0;
        // This work runs ahead of the network's delivery in the same frame. With no latency the
        // rewarded load is already due by then, yet it must wait for the next frame.
        rig.Runtime.MainQueue.Post(() => { requestFrame = rig.Runtime.Clock.Frame; rig.Call(a => a.LoadRewardedAd(AdRig.Unit)); });
        rig.Call(a => a.LoadInterstitial(AdRig.Unit));
        rig.Runtime.RunFor(0.1);

        Assert.Equal(["interstitial:loaded", "rewarded:loaded"], rig.Names);
        Assert.Equal(requestFrame + 1, rig.Received[1].Frame);
    }

    [Fact]
    public void ASecondShowWhileAnAdIsOnScreenFailsToDisplay()
    {
        using var rig = new AdRig();
        rig.Initialize();
        rig.LoadAndWait(AdFormat.Interstitial);
        rig.LoadAndWait(AdFormat.Rewarded);
        rig.Received.Clear();
        rig.Show(AdFormat.Interstitial);
        // No frame runs between the two shows, and the second is refused although its own ad is
        // loaded.
        rig.Show(AdFormat.Rewarded);
        rig.Runtime.RunFor(0.5);
        Assert.Equal(["interstitial:displayed", $"rewarded:display-failed:{AdErrorCodes.AlreadyShowing}"], rig.Names);
        Assert.Equal(AdFormat.Interstitial, rig.Ads.OnScreen?.Format);
    }

    [Fact]
    public void ThrowingListenerIsReportedAndLaterEventsStillArrive()
    {
        using var rig = new AdRig();
        // The runtime then collects the listener's exception in AbsorbedErrors and logs it, which
        // the checks below rely on.
        rig.Runtime.RethrowErrors = false;
        rig.Ads.OnSdkInitializedEvent += _ => throw new InvalidOperationException("listener broke");
        rig.Initialize();
        rig.LoadAndWait(AdFormat.Interstitial);
        Assert.Single(rig.Runtime.AbsorbedErrors);
        Assert.Contains(rig.Runtime.Log.Lines, l => l.Contains("listener broke"));
    }
}
