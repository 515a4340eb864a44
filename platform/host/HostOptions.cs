using Glimmerkin.Platform.Wiring;

namespace Glimmerkin.Platform.Host;

/// <summary>The command line, as the host understood it.</summary>
public sealed class HostOptions
{
    public bool Headless { get; set; }
    /// <summary>True unless --headless: the app draws in a window.</summary>
    public bool Window => !Headless;
    /// <summary>Holds the store, the log and the persistent data (resolved to the per-user folder when not given).</summary>
    public string? DataDir { get; set; }
    /// <summary>The assets folder in use (beside the program unless --assets says otherwise).</summary>
    public string? AssetsDir { get; set; }
    public string? SettingsFile { get; set; }
    public int? Seed { get; set; }
    public string? ScriptFile { get; set; }
    public string? TraceFile { get; set; }
    /// <summary>Where a failing script line leaves its folder (--failure-dir); null: beside the trace (<see cref="FailureFolder"/>).</summary>
    public string? FailureDir { get; set; }
    /// <summary>True with --keep-going: a failed expect line is reported and the script goes on.</summary>
    public bool KeepGoing { get; set; }
    /// <summary>Write what the person does in the window to this file as a script that replays it (--record).</summary>
    public string? RecordFile { get; set; }
    /// <summary>Stop after this many frames (headless runs without a script stop after the script, or at 60 s of app time).</summary>
    public long? Frames { get; set; }
    /// <summary>Start on this scene instead of the build's first.</summary>
    public string? Scene { get; set; }
    /// <summary>Device profile name (phone, notch, desktop, ...).</summary>
    public string? Device { get; set; }
    /// <summary>Ad network behaviour profile (JSON).</summary>
    public string? AdsProfile { get; set; }
    /// <summary>Start with the emulated phone's network off.</summary>
    public bool Offline { get; set; }
    /// <summary>True with "--links host": web and store links go to the host's URL opener instead of the emulated phone.</summary>
    public bool LinksToHost { get; set; }
    /// <summary>Every text is drawn this many times its size (--font-scale), as with a phone's font-size setting.</summary>
    public float FontScale { get; set; } = 1f;
    /// <summary>True with --update-goldens: "expect screenshot" writes the stored pictures anew instead of comparing.</summary>
    public bool UpdateGoldens { get; set; }

    /// <summary>The ending of the failure folder made beside the trace when --failure-dir names none.</summary>
    public const string FailureFolderSuffix = ".failure";

    /// <summary>The failure folder of the run: --failure-dir, else the trace's path with <see cref="FailureFolderSuffix"/>; null with neither.</summary>
    public string? FailureFolder => FailureDir ?? (TraceFile is string trace ? trace + FailureFolderSuffix : null);

    /// <summary>The part of these options the platform layers read.</summary>
    public ModuleOptions ForModules() => new()
    {
        Device = Device,
        AdsProfile = AdsProfile,
        Offline = Offline,
        LinksToHost = LinksToHost,
        FontScale = FontScale,
        Scene = Scene,
    };
}
