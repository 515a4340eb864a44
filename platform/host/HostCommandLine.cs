using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Host;

/// <summary>The host's command line: its options, --help, and the checks made before anything starts.</summary>
public static class HostCommandLine
{
    /// <summary>
    /// Reads <paramref name="args"/>. Returns the options, or null when the run ends here; then
    /// <paramref name="exitCode"/> says how (0 after --help or --version, 2 for bad options, with
    /// the reason on <paramref name="error"/>).
    /// </summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, TextWriter output, TextWriter error, out int exitCode)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window, on the virtual clock (1/60 s per frame)." };
        var window = new Option<bool>("--window") { Description = "Run in a window (the default unless --headless)." };
        var dataDir = new Option<string?>("--data-dir") { HelpName = "DIR", Description = "Folder for the store, the log and persistent data (default: a per-user folder)." };
        var assets = new Option<string?>("--assets") { HelpName = "DIR", Description = "Use this assets folder instead of the one beside the program." };
        var settings = new Option<string?>("--settings") { HelpName = "FILE", Description = "Settings that override the shipped ones, property by property." };
        var seed = new Option<int?>("--seed") { HelpName = "N", Description = "Seed for the app's random numbers." };
        var script = new Option<string?>("--script") { HelpName = "FILE", Description = "Run the steps of this script, then stop." };
        var trace = new Option<string?>("--trace") { HelpName = "FILE", Description = "Write every observable effect to this file as JSON lines." };
        var frames = new Option<long?>("--frames") { HelpName = "N", Description = "Stop after N frames." };
        var scene = new Option<string?>("--scene") { HelpName = "NAME", Description = "Start on this scene instead of the build's first." };
        var device = new Option<string?>("--device") { HelpName = "NAME", Description = "Emulated device: phone (the default), notch (a notch and a gesture bar) or desktop (runs as a desktop app)." };
        var ads = new Option<string?>("--ads") { HelpName = "FILE", Description = "Ad network behaviour profile (JSON)." };
        var offline = new Option<bool>("--offline") { Description = "Start with the emulated phone's network off." };
        var links = new Option<string?>("--links") { HelpName = "phone|host", Description = "Where web and store links open: on the emulated phone (the default) or with the host's URL opener." };
        links.AcceptOnlyFromAmong("phone", "host");

        frames.CustomParser = r => WholeNumber(r, "--frames", "a whole number of 0 or more", v => v >= 0);
        seed.CustomParser = r => (int?)WholeNumber(r, "--seed", "a whole number", v => v is >= int.MinValue and <= int.MaxValue);
        foreach (var o in new[] { dataDir, assets, settings, script, trace, scene, device, ads })
            o.Validators.Add(r =>
            {
                if (string.IsNullOrWhiteSpace(r.GetValueOrDefault<string?>())) r.AddError($"{r.Option.Name} needs a value.");
            });

        var root = new RootCommand("Glimmerkin Guide: illustrated tips for the Glimmerkin Mod of Krellix.")
        {
            headless, window, dataDir, assets, settings, seed, script, trace, frames, scene, device, ads, offline, links,
        };

        var parsed = root.Parse(args);
        if (parsed.Errors.Count == 0 && parsed.GetValue(headless) && parsed.GetValue(window))
        {
            error.WriteLine("glimmerkin: --headless and --window cannot be used together.");
            error.WriteLine("Run with --help to see the options.");
            exitCode = 2;
            return null;
        }
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors) error.WriteLine($"glimmerkin: {e.Message}");
            error.WriteLine("Run with --help to see the options.");
            exitCode = 2;
            return null;
        }
        if (parsed.Action is not null)
        {
            // --help or --version: let the library print it.
            exitCode = parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });
            if (parsed.Action is HelpAction)
            {
                output.WriteLine("Script steps (the README lists every layer's steps):");
                foreach (var line in new CoreCommands().Describe()) output.WriteLine("  " + line);
                output.WriteLine();
                output.WriteLine("Keys in the window:");
                foreach (var (keys, meaning) in WindowKeys.All) output.WriteLine($"  {keys,-22}{meaning}");
            }
            return null;
        }

        exitCode = 0;
        return new HostOptions
        {
            Headless = parsed.GetValue(headless),
            DataDir = parsed.GetValue(dataDir),
            AssetsDir = parsed.GetValue(assets),
            SettingsFile = parsed.GetValue(settings),
            Seed = parsed.GetValue(seed),
            ScriptFile = parsed.GetValue(script),
            TraceFile = parsed.GetValue(trace),
            Frames = parsed.GetValue(frames),
            Scene = parsed.GetValue(scene),
            Device = parsed.GetValue(device),
            AdsProfile = parsed.GetValue(ads),
            Offline = parsed.GetValue(offline),
            LinksToHost = parsed.GetValue(links) == "host",
        };
    }

    /// <summary>
    /// Reads a number option's text; anything else is one error naming the option and the text given,
    /// never the library's own wording (which names .NET types).
    /// </summary>
    private static long? WholeNumber(ArgumentResult result, string option, string wanted, Func<long, bool> allowed)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && allowed(value))
            return value;
        result.AddError($"{option} needs {wanted}, not '{LogText.Printable(text, 40)}'");
        return null;
    }
}
