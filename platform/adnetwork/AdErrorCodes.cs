namespace Glimmerkin.Platform.AdNetwork;

/// <summary>The codes of the <see cref="AdError"/> records the test-mode network raises.</summary>
public static class AdErrorCodes
{
    /// <summary>The load ended without an ad to show.</summary>
    public const int NoFill = 204;
    /// <summary>A load was asked for before the network had initialised.</summary>
    public const int NotInitialized = -1;
    /// <summary>A load was asked for with an empty ad unit identifier.</summary>
    public const int InvalidAdUnit = -2;
    /// <summary>The phone had no network when the load ended.</summary>
    public const int NoConnection = -3;
    /// <summary>A show was asked for while no ad of that unit was loaded.</summary>
    public const int AdNotReady = -4;
    /// <summary>The ad was loaded but could not be shown.</summary>
    public const int DisplayFailed = -5;
    /// <summary>Another ad was still on screen.</summary>
    public const int AlreadyShowing = -6;
}
