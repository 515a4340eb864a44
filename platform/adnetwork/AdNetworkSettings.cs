using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.AdNetwork;

/// <summary>The settings of the ad network: the key its SDK is started with.</summary>
public static class AdNetworkSettings
{
    /// <summary>The ad network key (86 letters, digits, '-' and '_'); never logged.</summary>
    public static readonly SettingDeclaration SdkKey = SettingDeclaration.Text("adSdkKey");

    public static readonly IReadOnlyList<SettingDeclaration> All = new[] { SdkKey };
}
