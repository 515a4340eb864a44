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
    private const string NoInternetScene = "NoInternet";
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
    private readonly AdSlot _interstitial;
    private readonly AdSlot _rewarded;

    public bool Ads_initialization_done;
    public SceneNode? Network_error;
    /// <summary>The cover shown from a show request until the network answers it (laid out inactive).</summary>
    public SceneNode? Ads_cover;

    internal int currentDay;
    internal bool dateFetched;
    internal bool sdkInitStarted;

    // Answers ('displayed' / 'display failed') so far, and the number of the latest show, so a
    // show that gets no answer can take the overlay down without hiding a newer show's cover.
    private int _showAnswers;
    private int _showSerial;

    public AllAds()
    {
        _interstitial = new AdSlot(this, AdFormat.Interstitial, nameof(LoadInterstitial));
        _rewarded = new AdSlot(this, AdFormat.Rewarded, nameof(LoadRewardedAd));
    }

    internal string interstitialAdUnitId => _interstitial.AdUnitId;
    internal int interstitialRetryAttempt => _interstitial.RetryAttempt;
    internal string rewardedAdUnitId => _rewarded.AdUnitId;
    internal int rewardedRetryAttempt => _rewarded.RetryAttempt;

    /// <summary>The registered manager, or null when none is registered or its object is gone.</summary>
    public static AllAds? Instance => _instance is not null && _instance.IsAlive ? _instance : null;

    /// <summary>Forgets the registered manager (tests start each engine afresh).</summary>
    internal static void ForgetInstance() => _instance = null;

    internal IAdNetwork? Network => Runtime.Services.TryGet<IAdNetwork>();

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
        WatchNetwork();
        if (dateFetched && !sdkInitStarted)
        {
            sdkInitStarted = true;
            StartAdSdk();
        }
    }

    /// <summary>
    /// Shows the network-error panel while the phone is offline. The no-internet screen already
    /// says the same and its button is the way out, so there the panel is not shown (and one left
    /// up from the screen before goes), so one message shows and nothing covers that button.
    /// While the panel shows, the back key leaves the app.
    /// </summary>
    private void WatchNetwork()
    {
        if (Network_error is null) return;
        // The panel covers every screen, and while the phone stays offline its Retry keeps it up:
        // the back key is the way out, and leaves the app as it does from a phone's last screen.
        if (Network_error.ActiveSelf && Runtime.App.Platform == RunPlatform.Android && Runtime.Input.WentDown(Key.Escape))
            Runtime.App.Quit();
        if (Runtime.ActiveSceneName == NoInternetScene)
        {
            if (Network_error.ActiveSelf) Network_error.SetActive(false);
            return;
        }
        if (!NetworkReachable && !Network_error.ActiveSelf) Network_error.SetActive(true);
    }

    // ---------------------------------------------------------------- showing

    public void ShowInterstitial()
    {
        if (_interstitial.IsReady()) RunSequence(ShowAfterDelay(_interstitial));
    }

    public void ShowRewardedAd()
    {
        if (_rewarded.IsReady()) RunSequence(ShowAfterDelay(_rewarded));
    }

    public bool IsInterstitialAvaliable() => _interstitial.IsReady() && adsEnabled;

    public bool IsRewardedVidAvaliable() => _rewarded.IsReady() && adsEnabled;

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

    /// <summary>Cover, wait, show; readiness was tested when the show was asked for, not again after the wait.</summary>
    private IEnumerable<Wait?> ShowAfterDelay(AdSlot slot)
    {
        var serial = ++_showSerial;
        ShowAdOverlay();
        yield return Wait.Seconds(showDelaySeconds);
        var answersBefore = _showAnswers;
        slot.Show();
        var deadline = Runtime.Clock.Time + ShowAnswerTimeoutSeconds;
        yield return Wait.Until(() => _showAnswers != answersBefore || Runtime.Clock.Reached(deadline));
        if (_showAnswers == answersBefore && serial == _showSerial) HideAdOverlay();
    }

    private void ShowAdOverlay() => Ads_cover?.SetActive(true);

    private void HideAdOverlay() => Ads_cover?.SetActive(false);

    /// <summary>The network answered a show ('displayed' or 'display failed'): the cover goes.</summary>
    internal void ShowAnswered()
    {
        _showAnswers++;
        HideAdOverlay();
    }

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
        using var request = Runtime.Http.Get(Runtime.Settings.Text(GuideSettings.TimeServiceUrl));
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
        network.SetSdkKey(Runtime.Settings.Text(AdNetworkSettings.SdkKey));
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
        _interstitial.SetUp();
        _rewarded.SetUp();
        Ads_initialization_done = true;
    }

    private void TakeAdUnitIds()
    {
        _interstitial.AdUnitId = atad_gm.Lv_inter_ids.ElementAtOrDefault(0) ?? "";
        _rewarded.AdUnitId = atad_gm.Lv_rwd_ids.ElementAtOrDefault(0) ?? "";
    }

    // ---------------------------------------------------------------- loads and rewards

    // The targets of the slots' delayed retries.
    private void LoadInterstitial() => _interstitial.Load();

    private void LoadRewardedAd() => _rewarded.Load();

    /// <summary>Grant step: the network reported the reward of the rewarded ad on screen.</summary>
    internal void RewardReceived()
    {
        rewardGranted = true;
        Raise(RewardCallBackOk, nameof(RewardCallBackOk));
    }

    /// <summary>Close step: a rewarded ad closed; without a reward for it the listeners hear so.</summary>
    internal void RewardedAdClosed()
    {
        if (!rewardGranted) Raise(RewardCallBackNo, nameof(RewardCallBackNo));
        rewardGranted = false;
    }

    /// <summary>
    /// Calls each listener in order. A listener that fails is one log line and the others still
    /// hear the event, so the manager's own step (the next rewarded load) always goes on.
    /// </summary>
    private void Raise(RewardCallback? listeners, string eventName)
    {
        if (listeners is null) return;
        foreach (var listener in listeners.GetInvocationList())
        {
            try
            {
                ((RewardCallback)listener)();
            }
            catch (Exception e)
            {
                Runtime.AbsorbedErrors.Add(e);
                Runtime.Log.Write($"a listener of {eventName} failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}
