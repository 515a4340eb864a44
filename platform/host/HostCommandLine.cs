using System.Globalization;
using System.Reflection;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Host;

/// <summary>
/// The host's command line: its options, --help and --version, and the checks made before
/// anything starts. Options are "--name" for a switch and "--name VALUE" or "--name=VALUE"
/// for the rest; every fault is one line naming the option or word, and nothing starts.
/// </summary>
public static class HostCommandLine
{
    /// <summary>One option: its name, the word for its value in the help (null for a switch), and what it does.</summary>
    // A plain class, and each value set in Read's switch: a record's equality and a delegate type
    // per option would be types every start sets up for nothing.
    private sealed class Option(string name, string? valueName, string description)
    {
        public string Name { get; } = name;
        public string? ValueName { get; } = valueName;
        public string Description { get; } = description;
    }

    private static readonly Option[] Options =
    [
        new("--headless", null, "Run without a window, on the virtual clock (1/60 s per frame)."),
        new("--window", null, "Run in a window (the default unless --headless)."),
        new("--data-dir", "DIR", "Folder for the store, the log and persistent data (default: a per-user folder)."),
        new("--assets", "DIR", "Use this assets folder instead of the one beside the program."),
        new("--settings", "FILE", "Settings that override the shipped ones, property by property."),
        new("--seed", "N", "Seed for the app's random numbers."),
        new("--script", "FILE", "Run the steps of this script, then stop."),
        new("--trace", "FILE", "Write every observable effect to this file as JSON lines."),
        new("--failure-dir", "DIR", "Where a failing script line leaves its folder (the line, the objects, the last events, the screen); default: the trace's path + .failure."),
        new("--keep-going", null, "Run past failing expect lines, reporting each; the run still ends with exit 1."),
        new("--record", "FILE", "Write what you do in the window to this file, as a script that does it again (headless too)."),
        new("--frames", "N", "Stop after N frames."),
        new("--scene", "NAME", "Start on this scene instead of the build's first."),
        new("--device", "NAME", "Emulated device: phone (the default), notch (a notch and a gesture bar) or desktop (runs as a desktop app)."),
        new("--ads", "FILE", "Ad network behaviour profile (JSON)."),
        new("--offline", null, "Start with the emulated phone's network off."),
        new("--links", "phone|host", "Where web and store links open: on the emulated phone (the default) or with the host's URL opener."),
        new("--update-goldens", null, "\"expect screenshot\" writes the stored pictures anew from the frames instead of comparing."),
        new("--font-scale", "F", "Scale every text by F, as a phone's font-size setting does (1.0 by default; 1.3 and 2.0 are the usual large settings)."),
    ];

    /// <summary>The font scales a run takes: a phone's settings lie well inside these.</summary>
    public const float MinFontScale = 0.5f, MaxFontScale = 3f;

    private static bool IsHelpName(string word) => word is "--help" or "-h" or "-?";

    /// <summary>Where the option named <paramref name="name"/> is in <see cref="Options"/>; -1 for none.</summary>
    // A loop, not a search with a lambda: its closure and predicate types would be set up by every start.
    private static int IndexOf(string name)
    {
        for (var i = 0; i < Options.Length; i++)
            if (Options[i].Name == name) return i;
        return -1;
    }

    /// <summary>
    /// Reads <paramref name="args"/>. Returns the options, or null when the run ends here; then
    /// <paramref name="exitCode"/> says how (0 after --help or --version, 2 for bad options, with
    /// the reason on <paramref name="error"/>).
    /// </summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, ProgramInfo program, TextWriter output, TextWriter error, out int exitCode)
    {
        var errors = new List<string>();
        // One flag per option, by its place in Options: a set of names would be one more collection type a start sets up.
        var seen = new bool[Options.Length];
        var options = new HostOptions();
        bool help = false, version = false, window = false;

        for (var i = 0; i < args.Count; i++)
        {
            var word = args[i];
            if (IsHelpName(word)) { help = true; continue; }
            if (word == "--version") { version = true; continue; }

            var equals = word.StartsWith("--", StringComparison.Ordinal) ? word.IndexOf('=') : -1;
            var name = equals > 0 ? word[..equals] : word;
            var at = IndexOf(name);
            if (at < 0)
            {
                errors.Add($"Unrecognized command or argument '{LogText.Printable(word, 60)}'.");
                continue;
            }
            var option = Options[at];
            var again = seen[at];
            seen[at] = true;
            if (option.ValueName is null)
            {
                if (equals > 0) errors.Add($"{name} is a switch and takes no value.");
                else if (name == "--headless") options.Headless = true;
                else if (name == "--window") window = true;
                else if (name == "--update-goldens") options.UpdateGoldens = true;
                else if (name == "--keep-going") options.KeepGoing = true;
                else options.Offline = true;
                continue;
            }

            string? value;
            if (equals > 0) value = word[(equals + 1)..];
            else if (i + 1 < args.Count && !IsOptionName(args[i + 1])) value = args[++i];
            else value = null;
            if (value is null) { errors.Add($"{name} needs a value ({option.ValueName})."); continue; }
            if (again) { errors.Add($"{name} is given more than once."); continue; }
            if (string.IsNullOrWhiteSpace(value)) { errors.Add($"{name} needs a value."); continue; }
            Read(option, value, options, errors);
        }

        if (help)
        {
            WriteHelp(program, output);
            exitCode = 0;
            return null;
        }
        if (version)
        {
            output.WriteLine(Version());
            exitCode = 0;
            return null;
        }
        if (errors.Count == 0 && options.Headless && window) errors.Add("--headless and --window cannot be used together.");
        if (errors.Count == 0 && options.RecordFile is not null && options.Headless)
            errors.Add("--record writes down what a person does in the window; it cannot be used with --headless.");
        if (errors.Count == 0 && options.RecordFile is not null && options.ScriptFile is not null)
            errors.Add("--record writes down what a person does in the window; it cannot be used with --script.");
        if (errors.Count > 0)
        {
            // One line per fault, each with where to look.
            foreach (var e in errors) error.WriteLine($"glimmerkin: {e} Run with --help to see the options.");
            exitCode = 2;
            return null;
        }
        exitCode = 0;
        return options;
    }

    /// <summary>A word that names an option (so it is not taken as the value of the one before it).</summary>
    private static bool IsOptionName(string word)
    {
        if (IsHelpName(word) || word == "--version") return true;
        var equals = word.IndexOf('=');
        var name = equals > 0 ? word[..equals] : word;
        return IndexOf(name) >= 0;
    }

    private static void Read(Option option, string value, HostOptions options, List<string> errors)
    {
        switch (option.Name)
        {
            case "--frames":
                if (WholeNumber(value) is long frames && frames >= 0) options.Frames = frames;
                else errors.Add($"--frames needs a whole number of 0 or more, not '{LogText.Printable(value, 40)}'.");
                break;
            case "--seed":
                if (WholeNumber(value) is long seed && seed is >= int.MinValue and <= int.MaxValue) options.Seed = (int)seed;
                else errors.Add($"--seed needs a whole number, not '{LogText.Printable(value, 40)}'.");
                break;
            case "--links":
                if (value is "phone" or "host") options.LinksToHost = value == "host";
                else errors.Add($"--links needs phone or host, not '{LogText.Printable(value, 40)}'.");
                break;
            case "--font-scale":
                if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var scale) && scale is >= MinFontScale and <= MaxFontScale)
                    options.FontScale = scale;
                else errors.Add($"--font-scale needs a number from {MinFontScale:0.0} to {MaxFontScale:0.0}, not '{LogText.Printable(value, 40)}'.");
                break;
            case "--data-dir": options.DataDir = value; break;
            case "--assets": options.AssetsDir = value; break;
            case "--settings": options.SettingsFile = value; break;
            case "--script": options.ScriptFile = value; break;
            case "--trace": options.TraceFile = value; break;
            case "--failure-dir": options.FailureDir = value; break;
            case "--record": options.RecordFile = value; break;
            case "--scene": options.Scene = value; break;
            case "--device": options.Device = value; break;
            case "--ads": options.AdsProfile = value; break;
            default: throw new InvalidOperationException($"{option.Name} takes a value that nothing reads");
        }
    }

    /// <summary>
    /// ASCII digits with an optional leading sign, within a long: what an invariant whole-number
    /// parse with a leading sign takes, read by hand so a start does not set up the culture's
    /// number formats for it.
    /// </summary>
    internal static long? WholeNumber(string text)
    {
        var i = 0;
        var negative = false;
        if (text.Length > 0 && text[0] is '+' or '-')
        {
            negative = text[0] == '-';
            i = 1;
        }
        if (i == text.Length) return null;
        const ulong limit = (ulong)long.MaxValue + 1;
        ulong magnitude = 0;
        for (; i < text.Length; i++)
        {
            var digit = (uint)(text[i] - '0');
            if (digit > 9) return null;
            // Past the limit is too large, checked before the digit is taken so nothing wraps round.
            if (magnitude > (limit - digit) / 10) return null;
            magnitude = magnitude * 10 + digit;
        }
        if (!negative && magnitude == limit) return null;
        return negative ? (long)(0UL - magnitude) : (long)magnitude;
    }

    private static void WriteHelp(ProgramInfo program, TextWriter output)
    {
        var rows = Options.Select(o => (o.ValueName is null ? o.Name : $"{o.Name} <{o.ValueName}>", o.Description))
            .Append(("-?, -h, --help", "Show help and usage information"))
            .Append(("--version", "Show version information"))
            .ToArray();
        var width = rows.Max(r => r.Item1.Length) + 2;

        output.WriteLine("Description:");
        output.WriteLine("  " + program.About);
        output.WriteLine();
        output.WriteLine("Usage:");
        output.WriteLine($"  {program.Name} [options]");
        output.WriteLine();
        output.WriteLine("Options:");
        foreach (var (left, description) in rows) output.WriteLine("  " + left.PadRight(width) + description);
        output.WriteLine();
        output.WriteLine("Script steps (the README lists every layer's steps):");
        foreach (var line in new CoreCommands().Describe()) output.WriteLine("  " + line);
        output.WriteLine();
        output.WriteLine("Keys in the window:");
        foreach (var (keys, meaning) in WindowKeys.All) output.WriteLine($"  {keys,-22}{meaning}");
    }

    private static string Version()
    {
        var program = Assembly.GetEntryAssembly() ?? typeof(HostCommandLine).Assembly;
        return program.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? program.GetName().Version?.ToString()
            ?? "unknown";
    }
}
