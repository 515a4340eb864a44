namespace Glimmerkin.Platform.AdNetwork;

/// <summary>How the network answers a show request for a ready ad.</summary>
public enum AdDisplayMode
{
    /// <summary>The ad opens on screen and 'displayed' is raised.</summary>
    Ok,
    /// <summary>The ad is used up and 'display failed' is raised.</summary>
    Fail,
    /// <summary>The ad is used up and nothing is shown or raised.</summary>
    Silent,
}
