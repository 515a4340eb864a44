namespace Glimmerkin.Platform.AdNetwork;

/// <summary>The ad now on screen: its format and unit, when it was displayed, and its countdown.</summary>
public sealed class AdShowing
{
    internal AdShowing(AdFormat format, AdInfo info, double displayedAt, double countdownSeconds)
    {
        Format = format;
        Info = info;
        DisplayedAt = displayedAt;
        CountdownSeconds = format == AdFormat.Rewarded ? countdownSeconds : 0;
    }

    public AdFormat Format { get; }
    public string AdUnitId => Info.AdUnitId;
    public AdInfo Info { get; }
    /// <summary>App time at which the ad opened on screen.</summary>
    public double DisplayedAt { get; }
    /// <summary>Length of the countdown (0 for an interstitial).</summary>
    public double CountdownSeconds { get; }
    /// <summary>The reward of this rewarded showing has been raised.</summary>
    public bool RewardGranted { get; internal set; }

    /// <summary>A rewarded ad whose reward has not yet been raised: closing it now is a skip.</summary>
    public bool CountdownRunning => Format == AdFormat.Rewarded && !RewardGranted;

    /// <summary>Seconds of the countdown left at <paramref name="now"/> (0 once it has ended).</summary>
    public double SecondsLeft(double now) =>
        CountdownRunning ? Math.Max(0, DisplayedAt + CountdownSeconds - now) : 0;

    internal TimedDelivery.Item? RewardItem { get; set; }
    internal TimedDelivery.Item? AutoCloseItem { get; set; }
}
