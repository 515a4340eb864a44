namespace Glimmerkin.Platform.Device;

/// <summary>No installed app takes the intent that was started (the phone's own error, as the bridge passes it on).</summary>
public sealed class ActivityNotFoundException(string message) : Exception(message);
