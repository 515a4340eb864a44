using Glimmerkin.Platform.AdNetwork;

namespace Glimmerkin.Ads;

/// <summary>
/// One ad format of the advert manager: its ad unit, its requests to the network and the
/// handlers that keep one ad of the format requested. A failed load is asked again after
/// 2^min(6, failures in a row) seconds; a close or a display failure asks for the next ad at
/// once. A rewarded slot also hands each reward and each close to the manager's reward flow.
/// </summary>
internal sealed class AdSlot
{
    private readonly AllAds _owner;
    private readonly string _loadOperation;

    /// <param name="loadOperation">The manager's operation that calls <see cref="Load"/>; a retry is a delayed call of it.</param>
    public AdSlot(AllAds owner, AdFormat format, string loadOperation)
    {
        _owner = owner;
        Format = format;
        _loadOperation = loadOperation;
    }

    public AdFormat Format { get; }

    /// <summary>The ad unit used for every load, readiness query and show of this format.</summary>
    public string AdUnitId { get; set; } = "";

    /// <summary>Load failures since the last successful load.</summary>
    public int RetryAttempt { get; private set; }

    private bool IsRewarded => Format == AdFormat.Rewarded;

    public bool IsReady()
    {
        var network = _owner.Network;
        if (network is null) return false;
        return IsRewarded ? network.IsRewardedAdReady(AdUnitId) : network.IsInterstitialReady(AdUnitId);
    }

    public void Load()
    {
        var network = _owner.Network;
        if (network is null) return;
        if (IsRewarded) network.LoadRewardedAd(AdUnitId);
        else network.LoadInterstitial(AdUnitId);
    }

    /// <summary>Asks the network to show this format's ad, with no placement name and no custom data.</summary>
    public void Show()
    {
        var network = _owner.Network;
        if (network is null) return;
        if (IsRewarded) network.ShowRewardedAd(AdUnitId, null, null);
        else network.ShowInterstitial(AdUnitId, null, null);
    }

    /// <summary>Subscribes the handlers (once per run), then asks for the first ad.</summary>
    public void SetUp()
    {
        var network = _owner.Network!;
        var events = IsRewarded ? network.Rewarded : network.Interstitial;
        events.OnAdLoadedEvent += OnLoaded;
        events.OnAdLoadFailedEvent += OnLoadFailed;
        events.OnAdDisplayedEvent += OnDisplayed;
        events.OnAdClickedEvent += OnClicked;
        if (IsRewarded) events.OnAdRevenuePaidEvent += OnRevenuePaid;
        events.OnAdHiddenEvent += OnHidden;
        events.OnAdDisplayFailedEvent += OnDisplayFailed;
        if (IsRewarded) events.OnAdReceivedRewardEvent += OnReceivedReward;
        Load();
    }

    // The handlers look at none of the event's arguments, not even the ad unit.

    private void OnLoaded(string adUnitId, AdInfo adInfo) => RetryAttempt = 0;

    private void OnLoadFailed(string adUnitId, AdError error)
    {
        RetryAttempt++;
        _owner.CallLater(_loadOperation, RetryDelaySeconds(RetryAttempt));
    }

    private void OnDisplayed(string adUnitId, AdInfo adInfo) => _owner.ShowAnswered();

    private void OnClicked(string adUnitId, AdInfo adInfo) { }

    private void OnRevenuePaid(string adUnitId, AdInfo adInfo) { }

    private void OnHidden(string adUnitId, AdInfo adInfo)
    {
        if (IsRewarded) _owner.RewardedAdClosed();
        Load();
    }

    private void OnDisplayFailed(string adUnitId, AdError error, AdInfo adInfo)
    {
        _owner.ShowAnswered();
        Load();
    }

    private void OnReceivedReward(string adUnitId, AdReward reward, AdInfo adInfo) => _owner.RewardReceived();

    /// <summary>2 to the power min(6, failures in a row), in seconds.</summary>
    internal static double RetryDelaySeconds(int attempt) => Math.Pow(2, Math.Min(6, attempt));
}
