namespace Glimmerkin.Platform.AdNetwork;

/// <summary>What the network reports with its 'initialised' event.</summary>
public sealed record SdkConfiguration(bool IsSuccessfullyInitialized, string CountryCode);
