/*
 * Stands in for the ad SDK: requests become text lines with a time, and nothing is answered until
 * the test raises an event or calls CompleteInit. Readiness is whatever the test last set, and a
 * show does not clear it.
 */
using Glimmerkin.Platform.AdNetwork;

namespace Glimmerkin.Tests.App;

/// <summary>An ad network the test drives by hand: it records every call with the app time and raises events on request.</summary>
internal sealed class FakeAdNetwork : IAdNetwork
{
    private readonly Func<double> _now;

    public FakeAdNetwork(Func<double> now) { _now = now; }

    /// <summary>
    /// In call order. An entry is the action and its arguments joined by colons, such as
    /// "load-inter:" plus the unit id, and tests match on that exact text.
    /// </summary>
    public List<(double T, string Call)> Calls { get; } = new();
    public bool InterstitialReady { get; set; }
    public bool RewardedReady { get; set; }
    /// <summary>Runs after each call is recorded.</summary>
    public Action<string>? AfterCall { get; set; }

    public event Action<SdkConfiguration>? OnSdkInitializedEvent;
    public bool IsInitialized { get; private set; }
    public AdFormatEvents Interstitial { get; } = new();
    public AdFormatEvents Rewarded { get; } = new();

    /// <summary>
    /// Matches the whole text, so a show with a placement is not counted under the text for one
    /// without.
    /// </summary>
    public int Count(string call) => Calls.Count(c => c.Call == call);
    public IEnumerable<double> TimesOf(string call) => Calls.Where(c => c.Call == call).Select(c => c.T);

    /// <summary>Reports the network initialised, as it would on the main thread.</summary>
    public void CompleteInit()
    {
        // Set before the event, so a handler that reads IsInitialized already sees true.
        IsInitialized = true;
        OnSdkInitializedEvent?.Invoke(new SdkConfiguration(true, "ZZ"));
    }

    public void SetSdkKey(string key) => Record("key:" + key);
    public void SetUserId(string userId) => Record("user:" + userId);
    public void InitializeSdk() => Record("init");
    public void LoadInterstitial(string adUnitId) => Record("load-inter:" + adUnitId);
    /// <summary>
    /// Ignores the unit id and records nothing, so polling for readiness does not clutter the call
    /// list.
    /// </summary>
    public bool IsInterstitialReady(string adUnitId) => InterstitialReady;
    public void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null) =>
        Record($"show-inter:{adUnitId}:{placement ?? "-"}:{customData ?? "-"}");
    public void LoadRewardedAd(string adUnitId) => Record("load-rwd:" + adUnitId);
    public bool IsRewardedAdReady(string adUnitId) => RewardedReady;
    public void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null) =>
        Record($"show-rwd:{adUnitId}:{placement ?? "-"}:{customData ?? "-"}");

    private void Record(string call)
    {
        // Added before AfterCall runs, so the callback finds its own call at the end of the list.
        Calls.Add((_now(), call));
        AfterCall?.Invoke(call);
    }
}
