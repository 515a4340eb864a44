using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Host;

/// <summary>The settings the host reads itself: the app's name and identifier, which the run is made with.</summary>
public static class HostSettings
{
    /// <summary>The app's name, as the phone and the window show it.</summary>
    public static readonly SettingDeclaration ProductName = SettingDeclaration.Text("productName");
    /// <summary>The app's identifier (its package name).</summary>
    public static readonly SettingDeclaration AppIdentifier = SettingDeclaration.Text("appIdentifier");

    public static readonly IReadOnlyList<SettingDeclaration> All = new[] { ProductName, AppIdentifier };
}
