using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Wiring;

namespace Glimmerkin.Platform.Device;

/// <summary>
/// Wires the emulated device into the engine: the screen of the profile named by
/// <see cref="ModuleOptions.Device"/>, the phone (bridge, installed apps, other apps on screen,
/// toasts) with its overlays and script steps, where links go, and the phone's network for
/// requests: while it is offline, requests fail at once as they do on a phone.
/// </summary>
public sealed class DeviceModule : IHostModule
{
    public EmulatedPhone? Phone { get; private set; }

    /// <exception cref="UnknownDeviceException">The options name a device that is not known.</exception>
    public void Attach(HostContext host)
    {
        var profile = DeviceProfiles.Find(host.Options.Device);
        host.Services.Set(profile);
        host.Services.Set(ScreenInfo.For(profile));

        var runtime = host.Runtime;
        var phone = new EmulatedPhone(runtime, host.Settings, PhoneCatalog.Load(host.AssetsFolder, runtime.App));
        Phone = phone;
        phone.Activities.Clipboard = host.Services.TryGet<IHostClipboard>();
        host.Services.Set(phone);
        host.Services.Set(phone.Bridge);
        host.Services.Set(phone.Toasts);
        var safe = profile.SafeAreaOnCanvas;
        host.Overlays.Add(new AppScreensOverlay(phone.Activities, safe.Y, profile.CanvasSize.Y - safe.Bottom));
        host.Overlays.Add(new ToastOverlay(phone.Toasts));
        host.Script.AddCommands(new DeviceCommands(phone));

        var hostOpener = host.Options.LinksToHost ? new HostUrlOpener(host.Settings.Text(DeviceSettings.HostUrlOpener), runtime.Log) : null;
        runtime.App.UrlOpener = new PhoneUrlOpener(phone, hostOpener);
        WireNetwork(runtime);
    }

    /// <summary>
    /// Requests follow the phone's network as registered in the engine's services (whichever
    /// layer supplies it). While the phone follows the host's own network, the host decides
    /// (a request to a local server still works on a machine without a network); with no
    /// network state registered, requests go out as usual.
    /// </summary>
    public static void WireNetwork(Runtime runtime)
    {
        var services = runtime.Services;
        runtime.Http.NetworkReachable = () => services.TryGet<INetworkState>() switch
        {
            NetworkState real => !real.IsForced || real.IsReachable,
            { } other => other.IsReachable,
            null => true,
        };
    }
}
