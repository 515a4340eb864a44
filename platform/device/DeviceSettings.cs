using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Device;

/// <summary>The settings the emulated phone reads: the client app it has installed, the store's address, the host's link opener.</summary>
public static class DeviceSettings
{
    /// <summary>The client's link scheme: links of this scheme open the client at the place they name.</summary>
    public static readonly SettingDeclaration ClientUriScheme = SettingDeclaration.Text("clientUriScheme");
    /// <summary>The client's package; the phone has it installed when it is given.</summary>
    public static readonly SettingDeclaration ClientPackageName = SettingDeclaration.Text("clientPackageName");
    /// <summary>The client activity that takes the link.</summary>
    public static readonly SettingDeclaration ClientActivityClass = SettingDeclaration.Text("clientActivityClass");
    /// <summary>The store page address; an app identifier appended to it names that app's page.</summary>
    public static readonly SettingDeclaration StoreAppPageUrl = SettingDeclaration.Address("storeAppPageUrl");
    /// <summary>The host program that opens web links when the phone hands them to the host (--links host).</summary>
    public static readonly SettingDeclaration HostUrlOpener = SettingDeclaration.Text("hostUrlOpener", "xdg-open");

    public static readonly IReadOnlyList<SettingDeclaration> All =
        new[] { ClientUriScheme, ClientPackageName, ClientActivityClass, StoreAppPageUrl, HostUrlOpener };
}
