/*
 * Replaces the ad SDK with one that shows nothing: both ready checks return true for whatever unit
 * is asked, loads do nothing, and each show call appends its unit id to a list for tests to count.
 * It raises none of the events in Interstitial or Rewarded.
 */
using Glimmerkin.Platform.AdNetwork;

namespace Glimmerkin.Tests.Screens;

/// <summary>An ad network that always has an ad ready and records what it is asked to show.</summary>
internal sealed class RecordingAdNetwork : IAdNetwork
{
    public List<string> InterstitialShows { get; } = new();
    public List<string> RewardedShows { get; } = new();

    public event Action<SdkConfiguration>? OnSdkInitializedEvent;
    public bool IsInitialized { get; private set; }
    public AdFormatEvents Interstitial { get; } = new();
    public AdFormatEvents Rewarded { get; } = new();

    public void SetSdkKey(string key) { }
    public void SetUserId(string userId) { }

    public void InitializeSdk()
    {
        // Set before the event, which runs its handlers inside this call, so they already see
        // IsInitialized as true.
        IsInitialized = true;
        OnSdkInitializedEvent?.Invoke(new SdkConfiguration(true, "NL"));
    }

    public void LoadInterstitial(string adUnitId) { }
    public bool IsInterstitialReady(string adUnitId) => true;
    public void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null) => InterstitialShows.Add(adUnitId);

    public void LoadRewardedAd(string adUnitId) { }
    public bool IsRewardedAdReady(string adUnitId) => true;
    public void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null) => RewardedShows.Add(adUnitId);
}
