/*
 * Checks how the advert manager behaves when the ad network answers, fails or stays silent, with
 * both the network and the clock driven by the test. Tests launch the app, mostly through Started,
 * then call the manager or raise a network event, run the virtual clock and compare the calls the
 * fake network recorded. A show request reaches the network half a second after the manager is
 * asked, so the tests must run frames before counting shows. Loads that follow a close or a failed
 * display are expected at once, with no frame in between.
 */
using Glimmerkin.Ads;
using Glimmerkin.LocalHttp;
using Glimmerkin.Platform.AdNetwork;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.App;

/// <summary>
/// The manager is reached through the static AllAds.Instance. xUnit does not run classes of one
/// collection in parallel, so two launches cannot replace each other's instance.
/// </summary>
[Collection("AppStatics")]
public sealed class AllAdsTests
{
    /// <summary>
    /// The two dashes are what the fake network writes for a null placement and null custom data,
    /// so a match also proves that the manager passed neither.
    /// </summary>
    private const string ShowInter = "show-inter:" + AppRig.InterId + ":-:-";
    private const string ShowReward = "show-rwd:" + AppRig.RewardId + ":-:-";
    private const string LoadInter = "load-inter:" + AppRig.InterId;
    private const string LoadReward = "load-rwd:" + AppRig.RewardId;

    /// <summary>
    /// On return the network has been reported initialised and one load per format is already
    /// recorded. Tests therefore count from a baseline or skip the first load.
    /// </summary>
    private static AppRig Started() => AppRig.ForStartUp(LocalHttpServer.Nowhere()).Launch().StartAdLoading();

    // Per call: whether an interstitial is ready ('1') or not ('0'); what each call returns
    // ('T'/'F'); and which calls put an interstitial on screen ('S').
    [Theory]
    [InlineData("1111111", "FFTFTFT", "..S.S.S")]
    [InlineData("1101111", "FFTFTFT", "....S.S")]
    [InlineData("1111011", "FFTFTFT", "..S...S")]
    public void EveryOtherInteractionFromTheThirdShowsAnInterstitial(string ready, string returns, string shows)
    {
        using var app = Started();
        for (var i = 0; i < ready.Length; i++)
        {
            app.Ads.InterstitialReady = ready[i] == '1';
            // The count is taken per call, so a show is charged to the interaction that caused it
            // and not to the running total.
            var before = app.Ads.Count(ShowInter);
            // The return value marks a turn, not a show. With "1101111" the third call finds
            // nothing ready and still returns true, and the missed advert is not made up on the
            // fourth call.
            Assert.Equal(returns[i] == 'T', app.Manager.AdsInterAcitonTrigger());
            // Must outlast the 0.5 s between the manager's call and the network request, or a show
            // would be counted against the next interaction.
            app.RunFor(0.6);
            Assert.Equal(shows[i] == 'S' ? 1 : 0, app.Ads.Count(ShowInter) - before);
        }
        // Calls that show nothing count as well, so the turns stay on 3, 5 and 7 whatever was
        // ready.
        Assert.Equal(ready.Length, app.Manager.interactionCount);
    }

    /// <summary>
    /// Runs the same steps for both formats. The first call finds nothing ready and must do
    /// nothing, the second must cover the screen before the network is asked.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AShowRaisesTheOverlayAtOnceAndAsksTheNetworkHalfASecondLater(bool rewarded)
    {
        using var app = Started();
        var overlay = app.Node(AppRig.OverlayPath);
        var show = rewarded ? ShowReward : ShowInter;
        Action call = rewarded ? app.Manager.ShowRewardedAd : app.Manager.ShowInterstitial;

        call();
        // One second is twice the delay before a request, so a show that had wrongly been
        // scheduled would have appeared by now.
        app.RunFor(1.0);
        Assert.False(overlay.ActiveSelf);
        Assert.Equal(0, app.Ads.Count(show));

        // Sets the flag of the tested format alone. A manager that looked at the other format's
        // readiness would fail here.
        if (rewarded) app.Ads.RewardedReady = true; else app.Ads.InterstitialReady = true;
        var t0 = app.Now;
        call();
        Assert.True(overlay.ActiveSelf);
        Assert.Equal(0, app.Ads.Count(show));
        app.RunFor(1.0);
        // Single rules out a second request, and the comparison to three decimals absorbs rounding
        // in the clock's sums. A call at 12.0 must be recorded at 12.5.
        Assert.Equal(t0 + 0.5, Assert.Single(app.Ads.TimesOf(show)), 3);
    }

    /// <summary>
    /// Readiness reported by the network is not enough: the manager answers false until
    /// initialisation has been reported as well.
    /// </summary>
    [Fact]
    public void NothingIsAvailableBeforeAdLoadingBegins()
    {
        using var app = AppRig.ForStartUp(LocalHttpServer.Nowhere()).Launch();
        app.Ads.InterstitialReady = app.Ads.RewardedReady = true;
        // Nine seconds stays short of the 10 s fallback start, so the network has not been
        // reported initialised when the two checks run.
        app.RunFor(9.0);
        Assert.False(app.Manager.IsInterstitialAvaliable());
        Assert.False(app.Manager.IsRewardedVidAvaliable());
        app.StartAdLoading();
        Assert.True(app.Manager.IsInterstitialAvaliable());
        Assert.True(app.Manager.IsRewardedVidAvaliable());
    }

    /// <summary>
    /// What the network reports after a show request. None stands for silence, where the timeout
    /// has to lower the overlay.
    /// </summary>
    public enum Answer { None, Displayed, DisplayFailed }

    // The overlay must not be left over the screen when the network reports a failure or never answers.
    [Theory]
    [InlineData(false, Answer.Displayed)]
    [InlineData(false, Answer.DisplayFailed)]
    [InlineData(false, Answer.None)]
    [InlineData(true, Answer.Displayed)]
    [InlineData(true, Answer.DisplayFailed)]
    [InlineData(true, Answer.None)]
    public void TheOverlayComesDownOnEveryOutcomeOfAShow(bool rewarded, Answer answer)
    {
        using var app = Started();
        var overlay = app.Node(AppRig.OverlayPath);
        var events = rewarded ? app.Ads.Rewarded : app.Ads.Interstitial;
        var unit = rewarded ? AppRig.RewardId : AppRig.InterId;
        var info = rewarded ? AppRig.RewardInfo : AppRig.InterInfo;
        var load = rewarded ? LoadReward : LoadInter;
        app.Ads.InterstitialReady = app.Ads.RewardedReady = true;

        if (rewarded) app.Manager.ShowRewardedAd(); else app.Manager.ShowInterstitial();
        // Stops at the frame in which the request is recorded. Last cannot hit an empty list
        // because start-up has already recorded calls.
        Assert.True(app.RunUntil(() => app.Ads.Calls.Last().Call.StartsWith("show-"), 1));
        // The wait for an answer is measured from the network request, not from the manager's call
        // half a second earlier.
        var shownAt = app.Now;
        var loadsBefore = app.Ads.Count(load);
        app.RunFor(0.5);
        Assert.True(overlay.ActiveSelf);

        switch (answer)
        {
            case Answer.Displayed:
                // No frame runs between the event and the check, so the overlay has to come down
                // inside the event handler.
                events.RaiseDisplayed(unit, info);
                Assert.False(overlay.ActiveSelf);
                break;
            case Answer.DisplayFailed:
                events.RaiseDisplayFailed(unit, AppRig.Failure, info);
                Assert.False(overlay.ActiveSelf);
                // A failed display uses up the advert, so a replacement is requested straight
                // away, without the growing delay of failed loads.
                Assert.Equal(loadsBefore + 1, app.Ads.Count(load));
                break;
            case Answer.None:
                // The two checks bracket the timeout: still covered 0.1 s before it, uncovered
                // once it is reached.
                app.RunTo(shownAt + AllAds.ShowAnswerTimeoutSeconds - 0.1);
                Assert.True(overlay.ActiveSelf);
                app.RunTo(shownAt + AllAds.ShowAnswerTimeoutSeconds);
                Assert.False(overlay.ActiveSelf);
                break;
        }
        // Runs past the end of the wait even when an answer came early, to show that what is left
        // of that wait does not raise the overlay again.
        app.RunFor(AllAds.ShowAnswerTimeoutSeconds + 1);
        Assert.False(overlay.ActiveSelf);
    }

    /// <summary>
    /// Each show has its own wait. If the first one's timeout lowered the overlay regardless of
    /// later shows, the second advert would lose its cover.
    /// </summary>
    [Fact]
    public void AShowWithNoAnswerDoesNotTakeDownTheCoverOfALaterShow()
    {
        using var app = Started();
        var overlay = app.Node(AppRig.OverlayPath);
        app.Ads.InterstitialReady = true;
        app.Manager.ShowInterstitial();
        // Counting from the first call, the requests go out at 0.5 s and 3.5 s and the first check
        // comes at 6 s. The steps therefore fit a timeout between about 2.5 s and 5.5 s; if
        // ShowAnswerTimeoutSeconds leaves that range, they must change too.
        app.RunFor(3.0);
        app.Manager.ShowInterstitial();
        // The first show's wait for an answer ends here; the second show is still waiting.
        app.RunFor(3.0);
        Assert.True(overlay.ActiveSelf);
        app.RunFor(AllAds.ShowAnswerTimeoutSeconds);
        Assert.False(overlay.ActiveSelf);
    }

    // What the SDK reports for one showing of a rewarded ad, and what the listeners hear.
    [Theory]
    [InlineData("reward,hidden", 1, 0)]
    [InlineData("hidden", 0, 1)]
    [InlineData("failed", 0, 0)]
    public void ARewardedShowingEndsInAtMostOneRewardEvent(string reports, int oks, int nos)
    {
        using var app = Started();
        app.Ads.RewardedReady = true;
        int ok = 0, no = 0;
        RewardCallback onOk = () => ok++;
        RewardCallback onNo = () => no++;
        app.Manager.RewardCallBackOk += onOk;
        app.Manager.RewardCallBackNo += onNo;

        // The second showing proves that nothing carries over from the first. A reward flag left
        // set would turn a later close without reward into a rewarded one.
        for (var showing = 0; showing < 2; showing++)
        {
            app.Manager.ShowRewardedAd();
            app.RunFor(0.6);
            // Taken after the show, so the difference below holds just the loads caused by the
            // reports.
            var loadsBefore = app.Ads.Count(LoadReward);
            foreach (var report in reports.Split(','))
            {
                switch (report)
                {
                    case "reward":
                        app.Ads.Rewarded.RaiseDisplayed(AppRig.RewardId, AppRig.RewardInfo);
                        app.Ads.Rewarded.RaiseReceivedReward(AppRig.RewardId, new AdReward("coins", 1), AppRig.RewardInfo);
                        // The reward arrives while the advert is still open, so the next load has
                        // to wait for the close.
                        Assert.Equal(loadsBefore, app.Ads.Count(LoadReward));
                        break;
                    case "hidden":
                        app.Ads.Rewarded.RaiseHidden(AppRig.RewardId, AppRig.RewardInfo);
                        break;
                    case "failed":
                        app.Ads.Rewarded.RaiseDisplayFailed(AppRig.RewardId, AppRig.Failure, AppRig.RewardInfo);
                        break;
                }
            }
            Assert.Equal(loadsBefore + 1, app.Ads.Count(LoadReward));
            // Totals run over both showings: for "reward,hidden" ok is 1 and then 2 while no stays
            // 0.
            Assert.Equal((showing + 1) * oks, ok);
            Assert.Equal((showing + 1) * nos, no);
            Assert.False(app.Manager.rewardGranted);
        }

        // With no listeners left the close still requests the next ad.
        app.Manager.RewardCallBackOk -= onOk;
        app.Manager.RewardCallBackNo -= onNo;
        var loads = app.Ads.Count(LoadReward);
        app.Ads.Rewarded.RaiseHidden(AppRig.RewardId, AppRig.RewardInfo);
        Assert.Equal(loads + 1, app.Ads.Count(LoadReward));
        // The count has not moved since the loop, which confirms that the extra close reached no
        // removed listener.
        Assert.Equal(2 * nos, no);
    }

    /// <summary>
    /// The failing listener is added before the counting one. A plain multicast call stops at the
    /// first exception, so the counter is reached only if the manager guards each listener
    /// separately.
    /// </summary>
    [Theory]
    [InlineData("reward")]
    [InlineData("no reward")]
    public void AListenerThatFailsIsLoggedAndTheOthersAndTheNextRewardedLoadStillHappen(string outcome)
    {
        using var app = Started();
        var heard = 0;
        RewardCallback failing = () => throw new InvalidOperationException("listener broke");
        RewardCallback counting = () => heard++;
        app.Manager.RewardCallBackOk += failing;
        app.Manager.RewardCallBackOk += counting;
        app.Manager.RewardCallBackNo += failing;
        app.Manager.RewardCallBackNo += counting;
        app.Manager.ShowRewardedAd();
        app.RunFor(0.6);
        var loads = app.Ads.Count(LoadReward);

        app.Ads.Rewarded.RaiseDisplayed(AppRig.RewardId, AppRig.RewardInfo);
        if (outcome == "reward") app.Ads.Rewarded.RaiseReceivedReward(AppRig.RewardId, new AdReward("coins", 1), AppRig.RewardInfo);
        app.Ads.Rewarded.RaiseHidden(AppRig.RewardId, AppRig.RewardInfo);

        // The same counter sits on both events, so 1 also proves that a single showing does not
        // raise both.
        Assert.Equal(1, heard);
        Assert.Equal(loads + 1, app.Ads.Count(LoadReward));
        var line = Assert.Single(app.Log, l => l.Contains("listener broke", StringComparison.Ordinal));
        // The log line has to name the event whose listener failed, not just carry the exception's
        // message.
        Assert.StartsWith($"a listener of {(outcome == "reward" ? "RewardCallBackOk" : "RewardCallBackNo")} failed", line);
    }

    /// <summary>
    /// The delay doubles with each failure and stops growing at 64 s: attempt 1 waits 2, attempt 5
    /// waits 32, attempt 6 and later wait 64.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FailedLoadsWaitLongerEachTimeUpTo64SecondsAndStartOverAfterALoad(bool rewarded)
    {
        using var app = Started();
        var events = rewarded ? app.Ads.Rewarded : app.Ads.Interstitial;
        var unit = rewarded ? AppRig.RewardId : AppRig.InterId;
        var load = rewarded ? LoadReward : LoadInter;
        Assert.Equal(1, app.Ads.Count(load));

        // Fails one load and measures the seconds until the next request. The 65 s limit lies just
        // above the 64 s cap, so a longer delay fails here instead of running on.
        double NextDelay()
        {
            var seen = app.Ads.Count(load);
            var failedAt = app.Now;
            events.RaiseLoadFailed(unit, AppRig.Failure);
            Assert.True(app.RunUntil(() => app.Ads.Count(load) > seen, 65));
            return Math.Round(app.Ads.TimesOf(load).Last() - failedAt, 3);
        }

        // Select is lazy and each step moves the clock, so ToArray makes the ten failures happen
        // once, in order, before the comparison.
        var delays = Enumerable.Range(0, 10).Select(_ => NextDelay()).ToArray();
        Assert.Equal(new double[] { 2, 4, 8, 16, 32, 64, 64, 64, 64, 64 }, delays);

        events.RaiseLoaded(unit, rewarded ? AppRig.RewardInfo : AppRig.InterInfo);
        Assert.Equal(0, rewarded ? app.Manager.rewardedRetryAttempt : app.Manager.interstitialRetryAttempt);
        // A successful load clears the count, so the next failure waits 2 s again and not 64.
        Assert.Equal(2, NextDelay());
    }

    /// <summary>
    /// The failure sets the retry count to 1 and the close must leave it there. Resetting the count
    /// is the job of a successful load, not of a close.
    /// </summary>
    [Fact]
    public void AClosedInterstitialIsReplacedAtOnceAndLeavesTheRetryCountAlone()
    {
        using var app = Started();
        app.Ads.Interstitial.RaiseLoadFailed(AppRig.InterId, AppRig.Failure);
        var loads = app.Ads.Count(LoadInter);
        app.Ads.Interstitial.RaiseHidden(AppRig.InterId, AppRig.InterInfo);
        Assert.Equal(loads + 1, app.Ads.Count(LoadInter));
        Assert.Equal(1, app.Manager.interstitialRetryAttempt);
    }

    // Both formats run on the same slot code: each keeps its own retry count and requests its
    // own unit, and only the rewarded one takes part in the reward flow.
    [Fact]
    public void EachFormatKeepsItsOwnRetriesAndOnlyRewardedAdsRaiseRewardEvents()
    {
        using var app = Started();
        int ok = 0, no = 0;
        app.Manager.RewardCallBackOk += () => ok++;
        app.Manager.RewardCallBackNo += () => no++;
        var failedAt = app.Now;
        // Three failures at the same moment each schedule their own retry, which gives requests 2,
        // 4 and 8 s later.
        for (var i = 0; i < 3; i++) app.Ads.Interstitial.RaiseLoadFailed(AppRig.InterId, AppRig.Failure);
        app.Ads.Rewarded.RaiseLoadFailed(AppRig.RewardId, AppRig.Failure);
        Assert.Equal(3, app.Manager.interstitialRetryAttempt);
        Assert.Equal(1, app.Manager.rewardedRetryAttempt);

        app.RunFor(9.0);
        // Skip(1) drops the load made at start-up, which is not a retry.
        Assert.Equal(new double[] { 2, 4, 8 }, app.Ads.TimesOf(LoadInter).Skip(1).Select(t => Math.Round(t - failedAt, 3)));
        Assert.Equal(new double[] { 2 }, app.Ads.TimesOf(LoadReward).Skip(1).Select(t => Math.Round(t - failedAt, 3)));

        var rewardedLoads = app.Ads.Count(LoadReward);
        var interstitialLoads = app.Ads.Count(LoadInter);
        var events = app.Ads.Interstitial;
        events.RaiseLoaded(AppRig.InterId, AppRig.InterInfo);
        events.RaiseDisplayed(AppRig.InterId, AppRig.InterInfo);
        // A network would not normally report a reward for an interstitial. It is raised here to
        // show that this format ignores it.
        events.RaiseReceivedReward(AppRig.InterId, new AdReward("coins", 1), AppRig.InterInfo);
        events.RaiseHidden(AppRig.InterId, AppRig.InterInfo);
        events.RaiseDisplayFailed(AppRig.InterId, AppRig.Failure, AppRig.InterInfo);

        Assert.Equal((0, 0), (ok, no));
        Assert.False(app.Manager.rewardGranted);
        Assert.Equal(0, app.Manager.interstitialRetryAttempt);
        Assert.Equal(1, app.Manager.rewardedRetryAttempt);
        // The close and the failed display each request one load; the loaded, displayed and reward
        // events request none.
        Assert.Equal(interstitialLoads + 2, app.Ads.Count(LoadInter));
        Assert.Equal(rewardedLoads, app.Ads.Count(LoadReward));
    }

    [Fact]
    public void LoadingTheFirstSceneAgainKeepsTheFirstManager()
    {
        using var app = Started();
        var first = app.Manager;
        // Gives the first manager a count of 3, so that a fresh one, or one that had been reset,
        // would be noticed below.
        for (var i = 0; i < 3; i++) first.AdsInterAcitonTrigger();
        var requests = app.HttpRequests;
        var dateLines = app.LogEvents("today").Count();

        app.Runtime.LoadScene("Startup");
        app.Frame();
        app.RunFor(1.0);

        Assert.Same(first, AllAds.Instance);
        // The second copy has to be gone from the scene, not merely passed over by the static
        // instance.
        Assert.Same(first, Assert.Single(app.Runtime.FindAll<AllAds>()));
        Assert.Equal(3, first.interactionCount);
        Assert.True(first.adsEnabled);
        // The newcomer's date request still went out; its answer is ignored.
        Assert.Equal(requests + 1, app.HttpRequests);
        Assert.Equal(dateLines, app.LogEvents("today").Count());
        Assert.Single(app.Runtime.Roots, r => r.Name == "AdManager");
    }
}
