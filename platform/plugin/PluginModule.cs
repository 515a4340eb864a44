using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Wiring;

namespace Glimmerkin.Platform.Plugin;

/// <summary>Puts the maker's plugin on the emulated phone (wired in after the device) and adds its script step.</summary>
public sealed class PluginModule : IHostModule
{
    public MakerPlugin? Plugin { get; private set; }

    /// <exception cref="InvalidOperationException">The device is not wired in before the plugin.</exception>
    public void Attach(HostContext host)
    {
        var phone = host.Services.TryGet<EmulatedPhone>()
            ?? throw new InvalidOperationException("the plugin needs the emulated phone: wire the device module in first");
        Plugin = new MakerPlugin(phone);
        host.Services.Set(Plugin);
        host.Script.AddCommands(new PluginCommands(Plugin));
    }
}
