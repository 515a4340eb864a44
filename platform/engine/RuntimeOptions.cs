namespace Glimmerkin.Platform.Engine;

/// <summary>How an engine instance is set up.</summary>
public sealed class RuntimeOptions
{
    /// <summary>Holds the store, the log and the persistent data folder.</summary>
    public required string DataFolder { get; init; }
    /// <summary>Holds scenes/, images, fonts and the package content.</summary>
    public required string AssetsFolder { get; init; }
    public string PackageContentFolder { get; init; } = "";
    public string AppIdentifier { get; init; } = "com.example.app";
    public string ProductName { get; init; } = "App";
    public RunPlatform Platform { get; init; } = RunPlatform.Android;
    public bool IsEditor { get; init; }
    public int? Seed { get; init; }
    public double FixedStep { get; init; } = FrameClock.DefaultStep;
    public bool EchoLogToConsole { get; init; }
    /// <summary>Write the platform log to DataFolder/log.txt.</summary>
    public bool LogToFile { get; init; } = true;
    /// <summary>The build settings of this run (keys, identifiers, addresses).</summary>
    public BuildSettings Settings { get; init; } = new();
    /// <summary>The catalogs of behaviour classes scene files may name (the platform's own among them when its behaviours are wanted).</summary>
    // An array made here, not an empty one shared: that is a type of its own a start would set up.
    public IReadOnlyList<BehaviorCatalog> BehaviorCatalogs { get; init; } = new BehaviorCatalog[0];
    /// <summary>
    /// A scene library made before the run, so its first scene can be parsing while the run is
    /// made; the run then uses it and its registry in place of making its own from
    /// <see cref="BehaviorCatalogs"/>. Its folder must be the assets folder's "scenes".
    /// </summary>
    public SceneLibrary? Scenes { get; init; }
    /// <summary>
    /// Frames run on the virtual clock, as fast as they can (a headless run): where the host's own
    /// timing would show in the run (how soon its resolver answers), app time decides instead.
    /// </summary>
    public bool Headless { get; init; }
    /// <summary>The platform's bounds on every request (times on the engine's clock, a body size).</summary>
    public HttpLimits Http { get; init; } = new();
    /// <summary>Where the clock reads the UTC date; the system clock unless a test sets one.</summary>
    public Func<DateTime>? UtcNow { get; init; }
}
