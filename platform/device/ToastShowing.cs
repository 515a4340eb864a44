namespace Glimmerkin.Platform.Device;

/// <summary>One toast and the app time it is on screen: from <paramref name="From"/> until just before <paramref name="Until"/>.</summary>
public sealed record ToastShowing(string Text, double From, double Until);
