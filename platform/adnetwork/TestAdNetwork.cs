using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.AdNetwork;

/// <summary>
/// The test-mode ad network of the emulated phone. It checks the SDK key's form, initialises
/// after the profile's delay, ends loads after a latency with an ad or no fill, and shows
/// ready ads on screen (drawn by <see cref="AdOverlay"/>). Every event is raised on the main
/// thread from the engine's main-thread queue, on a frame after the call that caused it,
/// and is traced as kind "ad" with "event"; every request is traced with "op".
/// </summary>
public sealed class TestAdNetwork : IAdNetwork
{
    /// <summary>The tag of this network's lines in the device log.</summary>
    public const string DeviceLogTag = "AdNetwork";
    public const string NetworkName = "Test network";
    public const int SdkKeyLength = 86;

    private readonly Runtime _runtime;
    private readonly TimedDelivery _delivery;
    private readonly INetworkState? _network;
    private readonly HashSet<string> _readyInterstitials = new(StringComparer.Ordinal);
    private readonly HashSet<string> _readyRewarded = new(StringComparer.Ordinal);
    private string _sdkKey = "";
    private bool _initAccepted;
    private double _initRequestedAt;
    private TimedDelivery.Item? _initItem;

    public TestAdNetwork(Runtime runtime, AdBehaviorProfile? profile = null, INetworkState? network = null)
    {
        _runtime = runtime;
        _delivery = new TimedDelivery(runtime);
        _network = network;
        Profile = profile ?? new AdBehaviorProfile();
    }

    /// <summary>The behaviour in force; script steps change it while the app runs.</summary>
    public AdBehaviorProfile Profile { get; }

    public event Action<SdkConfiguration>? OnSdkInitializedEvent;
    public bool IsInitialized { get; private set; }
    public string UserId { get; private set; } = "";
    public AdFormatEvents Interstitial { get; } = new();
    public AdFormatEvents Rewarded { get; } = new();

    /// <summary>The ad on screen, or null.</summary>
    public AdShowing? OnScreen { get; private set; }

    /// <summary>Work waiting to be delivered (events, countdown ends, self-closes).</summary>
    public int PendingDeliveries => _delivery.Pending;

    // ------------------------------------------------------------ key, user, initialisation

    /// <summary>True for 86 characters drawn from ASCII letters, digits, '-' and '_'.</summary>
    public static bool IsWellFormedKey(string? key) => KeyProblem(key) is null;

    /// <summary>Why a key is unusable, in words that never repeat the key; null when it is well formed.</summary>
    public static string? KeyProblem(string? key)
    {
        if (string.IsNullOrEmpty(key)) return "no SDK key was set";
        if (key.Length != SdkKeyLength) return $"the SDK key has {key.Length} characters, not {SdkKeyLength}";
        for (var i = 0; i < key.Length; i++)
            if (!(char.IsAsciiLetterOrDigit(key[i]) || key[i] == '-' || key[i] == '_'))
                return $"the SDK key holds a character other than letters, digits, '-' and '_' (position {i + 1})";
        return null;
    }

    /// <summary>Keeps the key for the initialisation. The key is a secret: it is never traced or logged.</summary>
    public void SetSdkKey(string key) => _sdkKey = key ?? "";

    public void SetUserId(string userId) => UserId = userId ?? "";

    public void InitializeSdk()
    {
        var problem = KeyProblem(_sdkKey);
        _runtime.Trace.Emit("ad", ("op", "init"), ("userId", UserId), ("keyOk", problem is null));
        if (_initAccepted) return; // initialises once; later requests change nothing
        if (problem is not null)
        {
            DeviceLog.Write(_runtime.Trace, DeviceLogTag, problem + "; not initialising");
            return;
        }
        _initAccepted = true;
        _initRequestedAt = _runtime.Clock.Time;
        ScheduleInitialized();
    }

    /// <summary>Sets the init delay (null: never). An initialisation still pending is re-timed from its request.</summary>
    public void SetInitDelay(double? seconds)
    {
        Profile.InitDelay = seconds;
        if (!_initAccepted || IsInitialized) return;
        _delivery.Cancel(_initItem);
        _initItem = null;
        ScheduleInitialized();
    }

    private void ScheduleInitialized()
    {
        if (Profile.InitDelay is not double delay) return;
        var remaining = _initRequestedAt + delay - _runtime.Clock.Time;
        _initItem = _delivery.After(remaining, () =>
        {
            _initItem = null;
            IsInitialized = true;
            _runtime.Trace.Emit("ad", ("event", "initialized"));
            OnSdkInitializedEvent?.Invoke(new SdkConfiguration(true, "ZZ"));
        });
    }

    // ------------------------------------------------------------ loads

    public void LoadInterstitial(string adUnitId) => Load(AdFormat.Interstitial, adUnitId);
    public void LoadRewardedAd(string adUnitId) => Load(AdFormat.Rewarded, adUnitId);
    public bool IsInterstitialReady(string adUnitId) => ReadySet(AdFormat.Interstitial).Contains(adUnitId ?? "");
    public bool IsRewardedAdReady(string adUnitId) => ReadySet(AdFormat.Rewarded).Contains(adUnitId ?? "");

    private void Load(AdFormat format, string adUnitId)
    {
        adUnitId ??= "";
        _runtime.Trace.Emit("ad", ("op", "load"), ("format", Name(format)), ("unit", adUnitId));
        var initializedAtRequest = IsInitialized;
        _delivery.After(Profile.LoadLatency, () =>
        {
            // Fill and reachability are those in force when the load ends.
            var error =
                !initializedAtRequest ? new AdError(AdErrorCodes.NotInitialized, "the network is not initialised")
                : adUnitId.Length == 0 ? new AdError(AdErrorCodes.InvalidAdUnit, "no ad unit identifier")
                : _network is { IsReachable: false } ? new AdError(AdErrorCodes.NoConnection, "no network connection")
                : !Profile.FillFor(format) ? new AdError(AdErrorCodes.NoFill, "no fill")
                : null;
            if (error is not null)
            {
                Emit("load-failed", format, adUnitId, ("code", error.Code), ("message", error.Message));
                Events(format).RaiseLoadFailed(adUnitId, error);
                return;
            }
            ReadySet(format).Add(adUnitId);
            Emit("loaded", format, adUnitId);
            Events(format).RaiseLoaded(adUnitId, Info(format, adUnitId));
        });
    }

    // ------------------------------------------------------------ showing

    public void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null) =>
        Show(AdFormat.Interstitial, adUnitId, placement, customData);

    public void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null) =>
        Show(AdFormat.Rewarded, adUnitId, placement, customData);

    private void Show(AdFormat format, string adUnitId, string? placement, string? customData)
    {
        adUnitId ??= "";
        _runtime.Trace.Emit("ad", ("op", "show"), ("format", Name(format)), ("unit", adUnitId),
            ("placement", placement), ("customData", customData));
        var info = Info(format, adUnitId);
        // A shown ad is used up, whatever happens to the showing.
        if (!ReadySet(format).Remove(adUnitId))
        {
            DeliverDisplayFailed(format, info, new AdError(AdErrorCodes.AdNotReady, "no ad is loaded for this unit"));
            return;
        }
        switch (Profile.Display)
        {
            case AdDisplayMode.Fail:
                DeliverDisplayFailed(format, info, new AdError(AdErrorCodes.DisplayFailed, "the ad could not be shown"));
                break;
            case AdDisplayMode.Silent:
                break;
            default:
                _delivery.After(0, () => Open(format, info));
                break;
        }
    }

    private void Open(AdFormat format, AdInfo info)
    {
        if (OnScreen is not null)
        {
            RaiseDisplayFailed(format, info, new AdError(AdErrorCodes.AlreadyShowing, "another ad is on screen"));
            return;
        }
        var showing = new AdShowing(format, info, _runtime.Clock.Time, Profile.CountdownSeconds);
        OnScreen = showing;
        // A full-screen ad is an activity of its own on a phone: the app has no focus while it shows.
        _runtime.SetCovered(this, true);
        Emit("displayed", format, info.AdUnitId);
        Events(format).RaiseDisplayed(info.AdUnitId, info);
        if (format == AdFormat.Rewarded)
        {
            Emit("revenue-paid", format, info.AdUnitId, ("revenue", info.Revenue));
            Rewarded.RaiseRevenuePaid(info.AdUnitId, info);
            showing.RewardItem = _delivery.After(showing.CountdownSeconds, () => Reward(showing));
        }
        if (Profile.AutoCloseSeconds is double after)
        {
            var watchesToEnd = format == AdFormat.Rewarded && Profile.Watch == AdWatchBehavior.Complete;
            showing.AutoCloseItem = _delivery.After((watchesToEnd ? showing.CountdownSeconds : 0) + after, () =>
            {
                if (OnScreen == showing) Close();
            });
        }
    }

    private void Reward(AdShowing showing)
    {
        showing.RewardItem = null;
        if (OnScreen != showing) return;
        showing.RewardGranted = true;
        var reward = new AdReward("reward", 1);
        Emit("reward", AdFormat.Rewarded, showing.AdUnitId, ("label", reward.Label), ("amount", reward.Amount));
        Rewarded.RaiseReceivedReward(showing.AdUnitId, reward, showing.Info);
    }

    /// <summary>
    /// The viewer closes the ad on screen now (its close button, its skip button, or a script
    /// step). A rewarded ad closed before its countdown ended gives no reward. The ad leaves the
    /// screen at once; 'hidden' follows on the next frame. False when no ad is on screen.
    /// </summary>
    public bool Close()
    {
        if (OnScreen is not AdShowing showing) return false;
        _delivery.Cancel(showing.RewardItem);
        _delivery.Cancel(showing.AutoCloseItem);
        showing.RewardItem = null;
        showing.AutoCloseItem = null;
        OnScreen = null;
        _runtime.SetCovered(this, false);
        _delivery.After(0, () =>
        {
            Emit("hidden", showing.Format, showing.AdUnitId);
            Events(showing.Format).RaiseHidden(showing.AdUnitId, showing.Info);
        });
        return true;
    }

    /// <summary>Where a tap on an ad takes the viewer (the advertiser's page); set by whoever wires the network into a phone.</summary>
    public Action<AdShowing>? ClickThrough { get; set; }

    /// <summary>
    /// The viewer taps the ad: it opens the advertiser's page at once (<see cref="ClickThrough"/>),
    /// and 'clicked' follows on the next frame. False when no ad is on screen.
    /// </summary>
    public bool Click()
    {
        if (OnScreen is not AdShowing showing) return false;
        ClickThrough?.Invoke(showing);
        _delivery.After(0, () =>
        {
            Emit("clicked", showing.Format, showing.AdUnitId);
            Events(showing.Format).RaiseClicked(showing.AdUnitId, showing.Info);
        });
        return true;
    }

    private void DeliverDisplayFailed(AdFormat format, AdInfo info, AdError error) =>
        _delivery.After(0, () => RaiseDisplayFailed(format, info, error));

    private void RaiseDisplayFailed(AdFormat format, AdInfo info, AdError error)
    {
        Emit("display-failed", format, info.AdUnitId, ("code", error.Code), ("message", error.Message));
        Events(format).RaiseDisplayFailed(info.AdUnitId, error, info);
    }

    // ------------------------------------------------------------ helpers

    private void Emit(string evt, AdFormat format, string unit, params (string, object?)[] extra)
    {
        var fields = new (string, object?)[3 + extra.Length];
        fields[0] = ("event", evt);
        fields[1] = ("format", Name(format));
        fields[2] = ("unit", unit);
        extra.CopyTo(fields, 3);
        _runtime.Trace.Emit("ad", fields);
    }

    private AdFormatEvents Events(AdFormat format) => format == AdFormat.Interstitial ? Interstitial : Rewarded;
    private HashSet<string> ReadySet(AdFormat format) => format == AdFormat.Interstitial ? _readyInterstitials : _readyRewarded;

    private static AdInfo Info(AdFormat format, string unit) =>
        new(unit, Name(format), NetworkName, format == AdFormat.Interstitial ? 0.004 : 0.012);

    /// <summary>The format's name in traces and script steps.</summary>
    public static string Name(AdFormat format) => format == AdFormat.Interstitial ? "interstitial" : "rewarded";
}
