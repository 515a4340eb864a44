namespace Glimmerkin.Ads;

/// <summary>A reward listener: no arguments, no result.</summary>
public delegate void RewardCallback();
