namespace Glimmerkin.Platform.Host;

/// <summary>No display to open a window on.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
