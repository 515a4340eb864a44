using Glimmerkin.Platform.Automation;

namespace Glimmerkin.Platform.Device;

/// <summary>
/// Wires the emulated device's screen into the engine: picks the profile named by
/// <see cref="HostOptions.Device"/> and registers it and its <see cref="ScreenInfo"/> as services.
/// </summary>
public sealed class DeviceModule : IHostModule
{
    /// <exception cref="UnknownDeviceException">The options name a device that is not known.</exception>
    public void Attach(HostContext host)
    {
        var profile = DeviceProfiles.Find(host.Options.Device);
        host.Services.Set(profile);
        host.Services.Set(ScreenInfo.For(profile));
    }
}
