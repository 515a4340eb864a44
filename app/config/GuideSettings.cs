using Glimmerkin.Platform.AdNetwork;
using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Host;

namespace Glimmerkin.Config;

/// <summary>
/// The properties of the app's settings file: the app's own, and those of the platform layers
/// it runs on, in the order they are checked.
/// </summary>
public static class GuideSettings
{
    /// <summary>An http address of a plain-text time service; the advert manager reads the date there.</summary>
    public static readonly SettingDeclaration TimeServiceUrl = SettingDeclaration.Address("timeServiceUrl");
    /// <summary>An always-reachable page the guide probes to know it is online.</summary>
    public static readonly SettingDeclaration ConnectivityProbeUrl = SettingDeclaration.Address("connectivityProbeUrl");
    /// <summary>The game mode's place identifier (10 digits).</summary>
    public static readonly SettingDeclaration Rx_di = SettingDeclaration.Text("Rx_di");
    /// <summary>Interstitial ad unit identifiers (16 hex digits each).</summary>
    public static readonly SettingDeclaration Lv_inter_ids = SettingDeclaration.Texts("Lv_inter_ids");
    /// <summary>Rewarded ad unit identifiers (16 hex digits each).</summary>
    public static readonly SettingDeclaration Lv_rwd_ids = SettingDeclaration.Texts("Lv_rwd_ids");
    /// <summary>The push service application identifier (a GUID).</summary>
    public static readonly SettingDeclaration OsigID = SettingDeclaration.Text("OsigID");

    public static readonly IReadOnlyList<SettingDeclaration> All =
        new[]
        {
            AdNetworkSettings.SdkKey,
            TimeServiceUrl,
            ConnectivityProbeUrl,
            DeviceSettings.ClientUriScheme,
            DeviceSettings.ClientPackageName,
            DeviceSettings.ClientActivityClass,
            DeviceSettings.StoreAppPageUrl,
            Rx_di,
            Lv_inter_ids,
            Lv_rwd_ids,
            OsigID,
            HostSettings.ProductName,
            HostSettings.AppIdentifier,
            DeviceSettings.HostUrlOpener,
        };
}
