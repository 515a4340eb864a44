namespace Glimmerkin.Platform.AdNetwork;

/// <summary>The two full-screen ad formats the network serves.</summary>
public enum AdFormat
{
    Interstitial,
    Rewarded,
}
