using System.Globalization;
using Glimmerkin.Config;
using Glimmerkin.Platform.AdNetwork;
using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Ads;

/// <summary>
/// The advert manager: one instance, kept across scenes. It starts the ad network (after
/// asking the time service for the date, or after 10 seconds), keeps one interstitial and one
/// rewarded ad requested, counts interactions for interstitial turns, covers the screen with
/// the ad overlay before each show, reports earned rewards and shows the network-error panel
/// while the device is offline.
/// </summary>
public sealed class AllAds : NodeBehavior
{
    private const double SdkStartFallbackSeconds = 10.0;
    private const string UserId = "USER_ID";
    /// <summary>
    /// How long the overlay waits for the network to answer a show ('displayed' or 'display
    /// failed') before it gets out of the way by itself.
    /// </summary>
    internal const double ShowAnswerTimeoutSeconds = 5.0;

    private static AllAds? _instance;

    public event RewardCallback? RewardCallBackOk;
    public event RewardCallback? RewardCallBackNo;

    internal bool rewardGranted;
    internal float showDelaySeconds = 0.5f;
    internal int interstitialEvery = 2;
    internal int interactionCount;
    internal bool adsEnabled;
    internal string interstitialAdUnitId = "";
    internal int interstitialRetryAttempt;
    internal string rewardedAdUnitId = "";
    internal int rewardedRetryAttempt;

    public bool Ads_initialization_done;
    public SceneNode? Network_error;

    internal int currentDay;
    internal bool dateFetched;
    internal bool sdkInitStarted;

    // Answers ('displayed' / 'display failed') so far, and the number of the latest show, so a
    // show that gets no answer can take the overlay down without hiding a newer show's cover.
    private int _showAnswers;
    private int _showSerial;

    /// <summary>The registered manager, or null when none is registered or its object is gone.</summary>
    public static AllAds? Instance => _instance is not null && _instance.IsAlive ? _instance : null;

    /// <summary>Forgets the registered manager (tests start each engine afresh).</summary>
    internal static void ForgetInstance() => _instance = null;

    private IAdNetwork? Network => Runtime.Services.TryGet<IAdNetwork>();

    private bool NetworkReachable => Runtime.Services.TryGet<INetworkState>()?.IsReachable ?? true;

    protected override void OnCreated()
    {
        // A manager left behind by an earlier engine in this process does not count as live here.
        var registered = Instance;
        if (registered is not null && registered != this && registered.Runtime == Runtime)
        {
            Node.Destroy();
        }
        else
        {
            Node.KeepAcrossScenes();
            _instance = this;
        }
        RunSequence(FetchDate());
        RunSequence(SdkStartFallback());
    }

    /// <summary>Network watch, then the SDK start gate.</summary>
    protected override void OnTick()
    {
        if (!NetworkReachable && Network_error is not null && !Network_error.ActiveSelf)
            Network_error.SetActive(true);
        if (dateFetched && !sdkInitStarted)
        {
            sdkInitStarted = true;
            StartAdSdk();
        }
    }

    // ---------------------------------------------------------------- showing

    public void ShowInterstitial()
    {
        if (Network?.IsInterstitialReady(interstitialAdUnitId) == true)
            RunSequence(ShowInterstitialAfterDelay());
    }

    public void ShowRewardedAd()
    {
        if (Network?.IsRewardedAdReady(rewardedAdUnitId) == true)
            RunSequence(ShowRewardedAdAfterDelay());
    }

    public bool IsInterstitialAvaliable() => Network?.IsInterstitialReady(interstitialAdUnitId) == true && adsEnabled;

    public bool IsRewardedVidAvaliable() => Network?.IsRewardedAdReady(rewardedAdUnitId) == true && adsEnabled;

    /// <summary>Counts one interaction; the 3rd, 5th, 7th … call of the run shows an interstitial if one is ready.</summary>
    public bool AdsInterAcitonTrigger()
    {
        var c = interactionCount;
        interactionCount = c + 1;
        if (c == 0) return false;
        if (c % interstitialEvery != 0) return false;
        ShowInterstitial();
        return true;
    }

    private IEnumerable<Wait?> ShowInterstitialAfterDelay() =>
        ShowAfterDelay(() => Network?.ShowInterstitial(interstitialAdUnitId, null, null));

    private IEnumerable<Wait?> ShowRewardedAdAfterDelay() =>
        ShowAfterDelay(() => Network?.ShowRewardedAd(rewardedAdUnitId, null, null));

    private IEnumerable<Wait?> ShowAfterDelay(Action show)
    {
        var serial = ++_showSerial;
        ShowAdOverlay();
        yield return Wait.Seconds(showDelaySeconds);
        var answersBefore = _showAnswers;
        show();
        var deadline = Runtime.Clock.Time + ShowAnswerTimeoutSeconds;
        yield return Wait.Until(() => _showAnswers != answersBefore || Runtime.Clock.Reached(deadline));
        if (_showAnswers == answersBefore && serial == _showSerial) HideAdOverlay();
    }

    private SceneNode? AdOverlay =>
        Node.Children.Count > 0 && Node.Child(0).Children.Count > 0 ? Node.Child(0).Child(0) : null;

    private void ShowAdOverlay() => AdOverlay?.SetActive(true);

    private void HideAdOverlay() => AdOverlay?.SetActive(false);

    // ---------------------------------------------------------------- start-up

    public void Recheck_network()
    {
        if (!NetworkReachable && Ads_initialization_done) return;
        Network_error?.SetActive(false);
        if (!dateFetched) RunSequence(FetchDate());
        if (!sdkInitStarted) TakeAdUnitIds();
    }

    private IEnumerable<Wait?> FetchDate()
    {
        using var request = Runtime.Http.Get(Runtime.Settings.timeServiceUrl);
        yield return Wait.For(request);
        if (request.Succeeded)
        {
            dateFetched = true;
            var body = request.Text;
            if (body.Length >= 10 && int.TryParse(body.AsSpan(8, 2), NumberStyles.Integer, CultureInfo.InvariantCulture, out var day))
            {
                currentDay = day;
                Runtime.Log.Write("today from internet:Current_date ok " + currentDay.ToString(CultureInfo.InvariantCulture));
            }
            else
            {
                currentDay = Runtime.Clock.UtcNow.Day;
                Runtime.Log.Write("today Local:Current_date  " + currentDay.ToString(CultureInfo.InvariantCulture));
            }
        }
        else
        {
            currentDay = Runtime.Clock.UtcNow.Day;
            Runtime.Log.Write("today Error newtork :Current_date  " + currentDay.ToString(CultureInfo.InvariantCulture));
        }
    }

    private IEnumerable<Wait?> SdkStartFallback()
    {
        yield return Wait.Seconds(SdkStartFallbackSeconds);
        if (!sdkInitStarted)
        {
            sdkInitStarted = true;
            StartAdSdk();
        }
    }

    private void StartAdSdk()
    {
        Runtime.Log.Write("use admob N: " + "3");
        var network = Network;
        if (network is null) return;
        network.OnSdkInitializedEvent += OnSdkInitialized;
        network.SetSdkKey(Runtime.Settings.adSdkKey);
        network.SetUserId(UserId);
        network.InitializeSdk();
    }

    private void OnSdkInitialized(SdkConfiguration configuration) => StartAdLoading();

    private void StartAdLoading()
    {
        adsEnabled = true;
        TakeAdUnitIds();
        Runtime.Log.Write("inter " + interstitialAdUnitId);
        Runtime.Log.Write("Reward " + rewardedAdUnitId);
        SetUpInterstitials();
        SetUpRewardedAds();
        Ads_initialization_done = true;
    }

    private void TakeAdUnitIds()
    {
        interstitialAdUnitId = atad_gm.Lv_inter_ids.ElementAtOrDefault(0) ?? "";
        rewardedAdUnitId = atad_gm.Lv_rwd_ids.ElementAtOrDefault(0) ?? "";
    }

    // ---------------------------------------------------------------- interstitials

    private void SetUpInterstitials()
    {
        var events = Network!.Interstitial;
        events.OnAdLoadedEvent += OnInterstitialLoaded;
        events.OnAdLoadFailedEvent += OnInterstitialLoadFailed;
        events.OnAdDisplayedEvent += OnInterstitialDisplayed;
        events.OnAdClickedEvent += OnInterstitialClicked;
        events.OnAdHiddenEvent += OnInterstitialHidden;
        events.OnAdDisplayFailedEvent += OnInterstitialDisplayFailed;
        LoadInterstitial();
    }

    private void LoadInterstitial() => Network?.LoadInterstitial(interstitialAdUnitId);

    private void OnInterstitialLoaded(string adUnitId, AdInfo adInfo) => interstitialRetryAttempt = 0;

    private void OnInterstitialLoadFailed(string adUnitId, AdError error)
    {
        interstitialRetryAttempt++;
        CallLater(nameof(LoadInterstitial), RetryDelaySeconds(interstitialRetryAttempt));
    }

    private void OnInterstitialDisplayed(string adUnitId, AdInfo adInfo)
    {
        _showAnswers++;
        HideAdOverlay();
    }

    private void OnInterstitialClicked(string adUnitId, AdInfo adInfo) { }

    private void OnInterstitialHidden(string adUnitId, AdInfo adInfo) => LoadInterstitial();

    private void OnInterstitialDisplayFailed(string adUnitId, AdError error, AdInfo adInfo)
    {
        _showAnswers++;
        HideAdOverlay();
        LoadInterstitial();
    }

    // ---------------------------------------------------------------- rewarded ads

    private void SetUpRewardedAds()
    {
        var events = Network!.Rewarded;
        events.OnAdLoadedEvent += OnRewardedAdLoaded;
        events.OnAdLoadFailedEvent += OnRewardedAdLoadFailed;
        events.OnAdDisplayedEvent += OnRewardedAdDisplayed;
        events.OnAdClickedEvent += OnRewardedAdClicked;
        events.OnAdRevenuePaidEvent += OnRewardedAdRevenuePaid;
        events.OnAdHiddenEvent += OnRewardedAdHidden;
        events.OnAdDisplayFailedEvent += OnRewardedAdDisplayFailed;
        events.OnAdReceivedRewardEvent += OnRewardedAdReceivedReward;
        LoadRewardedAd();
    }

    private void LoadRewardedAd() => Network?.LoadRewardedAd(rewardedAdUnitId);

    private void OnRewardedAdLoaded(string adUnitId, AdInfo adInfo) => rewardedRetryAttempt = 0;

    private void OnRewardedAdLoadFailed(string adUnitId, AdError error)
    {
        rewardedRetryAttempt++;
        CallLater(nameof(LoadRewardedAd), RetryDelaySeconds(rewardedRetryAttempt));
    }

    private void OnRewardedAdDisplayed(string adUnitId, AdInfo adInfo)
    {
        _showAnswers++;
        HideAdOverlay();
    }

    private void OnRewardedAdClicked(string adUnitId, AdInfo adInfo) { }

    private void OnRewardedAdRevenuePaid(string adUnitId, AdInfo adInfo) { }

    private void OnRewardedAdHidden(string adUnitId, AdInfo adInfo)
    {
        if (!rewardGranted) RewardCallBackNo?.Invoke();
        rewardGranted = false;
        LoadRewardedAd();
    }

    private void OnRewardedAdDisplayFailed(string adUnitId, AdError error, AdInfo adInfo)
    {
        _showAnswers++;
        HideAdOverlay();
        LoadRewardedAd();
    }

    private void OnRewardedAdReceivedReward(string adUnitId, AdReward reward, AdInfo adInfo)
    {
        rewardGranted = true;
        RewardCallBackOk?.Invoke();
    }

    /// <summary>2 to the power min(6, failures in a row), in seconds.</summary>
    internal static double RetryDelaySeconds(int attempt) => Math.Pow(2, Math.Min(6, attempt));
}
