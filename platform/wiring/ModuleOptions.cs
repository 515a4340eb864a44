namespace Glimmerkin.Platform.Wiring;

/// <summary>
/// What the platform layers read of the command line: the host fills it from the options it
/// parsed, and an in-process run sets what it needs. Plain values, so a layer never learns how
/// the host was started.
/// </summary>
public sealed record ModuleOptions
{
    /// <summary>Device profile name (phone, notch, desktop, ...); the default device when null.</summary>
    public string? Device { get; init; }
    /// <summary>Ad network behaviour profile (a JSON file); the default behaviour when null.</summary>
    public string? AdsProfile { get; init; }
    /// <summary>Start with the emulated phone's network off.</summary>
    public bool Offline { get; init; }
    /// <summary>Web and store links go to the host's URL opener instead of the emulated phone.</summary>
    public bool LinksToHost { get; init; }
    /// <summary>Every text is drawn this many times its size, as with a phone's font-size setting.</summary>
    public float FontScale { get; init; } = 1f;
    /// <summary>The scene the run starts on when it names one; the build's first scene when null.</summary>
    public string? Scene { get; init; }
}
