using System.Globalization;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Ui;

namespace Glimmerkin.Platform.Host;

/// <summary>
/// --record FILE: what the person does in the window, written to FILE as a script that does it
/// again. The script opens with comments naming the run's options and the command that replays
/// it, then the steps that put the store as the run found it; after that the person's steps,
/// with the waits between them. The file is kept whole and up to date after every step, and
/// written once more, to the disk, when the run ends.
/// </summary>
internal sealed class RunRecording
{
    private readonly ScriptRecorder _script;
    private readonly ScriptFile _file;
    private readonly Runtime _runtime;

    private RunRecording(ScriptRecorder script, ScriptFile file, Runtime runtime)
    {
        _script = script;
        _file = file;
        _runtime = runtime;
    }

    public string Path => _file.Path;

    /// <summary>
    /// Starts taking down the run's steps: before the first scene loads, so the store is as the
    /// run found it. Nothing is written until <see cref="Begin"/>.
    /// </summary>
    /// <param name="path">The file, as <see cref="ScriptFile.Check"/> passed it.</param>
    /// <param name="givenAssets">The --assets folder as the command line gave it (null for the one beside the program).</param>
    public static RunRecording Prepare(string path, HostOptions options, string? givenAssets, ProgramInfo program, DeviceProfile device, Runtime runtime)
    {
        var file = new ScriptFile(path, runtime.Log.Write);
        var script = new ScriptRecorder(file, Opening(path, options, givenAssets, program, device, runtime.Store), runtime.Log.Write);
        UiSystem.For(runtime)?.RecordInto(script);
        return new RunRecording(script, file, runtime);
    }

    /// <summary>Writes the opening of the script: from now on it replays what was done.</summary>
    public void Begin() => _script.Begin();

    /// <summary>Ends the script at the run's end and writes it whole; a file it could not be written to is one line on <paramref name="error"/>.</summary>
    public void Finish(TextWriter error)
    {
        _script.Finish(_runtime.Clock.Time, _runtime.QuitRequested);
        if (_file.Failure is string why)
            error.WriteLine($"glimmerkin: the recording {Path} could not be written ({GuideHost.OneLine(why)})");
    }

    /// <summary>The comments on the run and the steps that set the store as it was.</summary>
    private static List<string> Opening(string path, HostOptions options, string? givenAssets, ProgramInfo program, DeviceProfile device, KeyValueStore store)
    {
        var given = RunOptions(options, givenAssets, device);
        var lines = new List<string>
        {
            "# What a person did in the window, recorded with --record; the waits are app time.",
            "# The run's options: " + string.Join(' ', given),
            "# Replay it headless, on a data folder of its own (the steps below set its store as this run found it):",
            "#   " + string.Join(' ', new[] { program.Name, "--headless", "--data-dir", "NEW_FOLDER", "--script", Shell(path) }.Concat(given)),
        };
        var ints = store.Ints;
        var texts = store.Texts;
        if (ints.Count == 0 && texts.Count == 0)
        {
            lines.Add("# The store was empty when the run started.");
            return lines;
        }
        lines.Add("# The store as the run found it:");
        foreach (var (key, value) in ints)
        {
            if (ScriptLine.CanHold(key)) lines.Add(ScriptLine.Join(["pref", "int", key, value.ToString(CultureInfo.InvariantCulture)]));
            else lines.Add($"# a whole number under a key of several lines, which a script line cannot hold");
        }
        foreach (var (key, value) in texts)
        {
            if (ScriptLine.CanHold(key) && ScriptLine.CanHold(value)) lines.Add(ScriptLine.Join(["pref", "text", key, value]));
            else lines.Add($"# a text of several lines under {(ScriptLine.CanHold(key) ? $"'{key}'" : "a key of several lines")}, which a script line cannot hold: set it by hand");
        }
        return lines;
    }

    /// <summary>The options that shape what a replay does, as a command line gives them.</summary>
    private static List<string> RunOptions(HostOptions options, string? givenAssets, DeviceProfile device)
    {
        var words = new List<string> { "--device", Shell(device.Name), "--font-scale", options.FontScale.ToString("0.###", CultureInfo.InvariantCulture) };
        if (options.Seed is int seed) words.AddRange(["--seed", seed.ToString(CultureInfo.InvariantCulture)]);
        if (options.Scene is string scene) words.AddRange(["--scene", Shell(scene)]);
        if (givenAssets is not null) words.AddRange(["--assets", Shell(System.IO.Path.GetFullPath(givenAssets))]);
        if (options.SettingsFile is string settings) words.AddRange(["--settings", Shell(System.IO.Path.GetFullPath(settings))]);
        if (options.AdsProfile is string ads) words.AddRange(["--ads", Shell(System.IO.Path.GetFullPath(ads))]);
        if (options.Offline) words.Add("--offline");
        if (options.LinksToHost) words.AddRange(["--links", "host"]);
        return words;
    }

    /// <summary>A word as a POSIX shell reads it back: plain, or in single quotes.</summary>
    private static string Shell(string word) =>
        word.Length > 0 && word.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.' or '/' or ':' or '=' or '+' or ',')
            ? word
            : "'" + LogText.Printable(word, 400).Replace("'", "'\\''") + "'";
}
