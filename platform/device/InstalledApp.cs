namespace Glimmerkin.Platform.Device;

/// <summary>An app installed on the emulated phone: its package, the name it shows, what it does and its activities.</summary>
/// <param name="Launcher">The activity a launch intent starts, or null when the app has none to launch.</param>
/// <param name="Activities">Every activity class of the app, the launcher among them.</param>
public sealed record InstalledApp(string Package, string Label, AppKind Kind, string? Launcher, IReadOnlyList<string> Activities)
{
    /// <summary>True for apps that appear in the share sheet for text.</summary>
    public bool TakesSharedText => Kind is AppKind.Messages or AppKind.Mail or AppKind.Notes or AppKind.Clipboard;

    /// <summary>A plain app with one launchable activity, as "device install" makes for an unknown package.</summary>
    public static InstalledApp Plain(string package) =>
        new(package, package, AppKind.Plain, package + ".MainActivity", [package + ".MainActivity"]);
}
