using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Device;

/// <summary>
/// What another app shows while it is in front: a title bar in the app's colour and lines of
/// text. The share sheet is one too (package "android"): it lists its targets. Each screen is
/// its own: two alike are still two.
/// </summary>
public sealed class AppScreen(string package, string title, IReadOnlyList<string> lines, Rgba accent)
{
    public string Package => package;
    public string Title => title;
    public IReadOnlyList<string> Lines => lines;
    public Rgba Accent => accent;

    /// <summary>For the share sheet: the targets it offers, in order.</summary>
    public IReadOnlyList<InstalledApp> Targets { get; init; } = [];
    /// <summary>For the share sheet: the intent a picked target receives.</summary>
    public PhoneIntent? Offered { get; init; }

    public bool IsChooser => Offered is not null;
}
