namespace Glimmerkin.Platform.Device;

/// <summary>A device profile name that is not in <see cref="DeviceProfiles"/>.</summary>
public sealed class UnknownDeviceException(string message) : Exception(message);
