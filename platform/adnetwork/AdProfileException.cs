namespace Glimmerkin.Platform.AdNetwork;

/// <summary>An ad behaviour profile file that cannot be used; the message names the file and the property.</summary>
public sealed class AdProfileException(string message) : Exception(message);
