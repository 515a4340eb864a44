namespace Glimmerkin.Platform.AdNetwork;

/// <summary>
/// The ad-mediation network as the app sees it: key and user id, initialise, then load,
/// ask readiness of and show interstitial and rewarded ads per ad unit. Events arrive on
/// the main thread.
/// </summary>
public interface IAdNetwork
{
    void SetSdkKey(string key);
    void SetUserId(string userId);
    /// <summary>Raised once, when initialisation is done.</summary>
    event Action<SdkConfiguration>? OnSdkInitializedEvent;
    /// <summary>Initialises without a list of ad unit identifiers.</summary>
    void InitializeSdk();
    bool IsInitialized { get; }

    AdFormatEvents Interstitial { get; }
    AdFormatEvents Rewarded { get; }

    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null);

    void LoadRewardedAd(string adUnitId);
    bool IsRewardedAdReady(string adUnitId);
    void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null);
}
