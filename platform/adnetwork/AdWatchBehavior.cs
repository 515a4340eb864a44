namespace Glimmerkin.Platform.AdNetwork;

/// <summary>What the simulated viewer does with a rewarded ad when asked to close it.</summary>
public enum AdWatchBehavior
{
    /// <summary>Watches to the end of the countdown (the reward is raised), then closes.</summary>
    Complete,
    /// <summary>Closes at once, before the end of the countdown, so no reward is raised.</summary>
    Skip,
}
