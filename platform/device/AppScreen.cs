using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Device;

/// <summary>
/// What another app shows while it is in front: a title bar in the app's colour and its page,
/// laid out by <see cref="Look"/>. <see cref="Lines"/> says in plain text what the page shows.
/// The share sheet is one too (package "android"): it lists its targets. Each screen is its
/// own: two alike are still two.
/// </summary>
public sealed class AppScreen(string package, string title, IReadOnlyList<string> lines, Rgba accent)
{
    public string Package => package;
    public string Title => title;
    public Rgba Accent => accent;

    /// <summary>The page in plain text, in reading order.</summary>
    public IReadOnlyList<string> Lines => Look == AppLook.StorePage && Listing is { } listing
        ? [listing.Name, listing.Developer, listing.Package, listing.RatingText + " \u00b7 " + listing.ReviewsText, listing.Category,
           Installed ? "Installed" : "Not installed"]
        : lines;

    public AppLook Look { get; init; } = AppLook.Lines;

    /// <summary>For the store's page: the app it shows, and whether the phone has it (installing from the page changes it).</summary>
    public StoreListing? Listing { get; init; }
    public bool Installed { get; internal set; }
    /// <summary>For the store's page: the app shown is the one in front of which the store was opened (ours).</summary>
    public bool IsCallersApp { get; init; }

    /// <summary>For the client: the place it joins (null: one it does not know), and its number.</summary>
    public PlaceListing? Place { get; init; }
    public string? PlaceId { get; init; }
    /// <summary>For the client: the mods installed when it opened.</summary>
    public IReadOnlyList<ModRecord> Mods { get; init; } = [];

    /// <summary>For a shared text: its subject and text, and the app that shared it.</summary>
    public string? Subject { get; init; }
    public string? Text { get; init; }
    public string? SharedBy { get; init; }

    /// <summary>App time when it came to the front (the client's joining bar runs from it).</summary>
    public double OpenedAt { get; init; }

    /// <summary>For the share sheet: the targets it offers, in order.</summary>
    public IReadOnlyList<InstalledApp> Targets { get; init; } = [];
    /// <summary>For the share sheet: the intent a picked target receives.</summary>
    public PhoneIntent? Offered { get; init; }

    public bool IsChooser => Offered is not null;
}
