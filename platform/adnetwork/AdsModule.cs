using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Wiring;

namespace Glimmerkin.Platform.AdNetwork;

/// <summary>
/// Wires the phone's network state, the test-mode ad network (behaviour from --ads, if
/// given), its on-screen overlay and their script steps into a host.
/// </summary>
public sealed class AdsModule : IHostModule
{
    public TestAdNetwork? Network { get; private set; }
    public AdOverlay? Overlay { get; private set; }
    public NetworkState? NetworkState { get; private set; }

    /// <summary>Throws <see cref="AdProfileException"/> for an unusable profile file, and a file error when a creative is missing.</summary>
    public void Attach(HostContext host)
    {
        var runtime = host.Runtime;
        var profile = host.Options.AdsProfile is string file ? AdBehaviorProfile.Load(file) : new AdBehaviorProfile();

        NetworkState = new NetworkState(runtime.Clock, runtime.Trace, host.Options.Offline);
        runtime.DisposeWithRun(NetworkState);
        Network = new TestAdNetwork(runtime, profile, NetworkState);
        // A tap on an ad opens the advertiser's page in the phone's store, as a link the app hands on.
        Network.ClickThrough = showing => runtime.App.OpenUrl(AdOverlay.AdvertiserLink(showing.Format));
        // The ad keeps its controls clear of the notch band, as the phone's own screens do.
        Overlay = AdOverlay.WithShippedArt(Network, host.AssetsFolder, host.Services.TryGet<DeviceProfile>()?.SafeAreaOnCanvas.Y ?? 0);

        host.Services.Set<INetworkState>(NetworkState);
        host.Services.Set(NetworkState);
        host.Services.Set<IAdNetwork>(Network);
        host.Services.Set(Network);
        host.Overlays.Add(Overlay);
        host.Script.AddCommands(new AdCommands(Network, NetworkState));
    }
}
