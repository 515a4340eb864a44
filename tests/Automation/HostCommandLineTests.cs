/*
 * Feeds argument lists to the command-line reader and checks the options, the exit code and the
 * two outputs it gives back, which Parse captures as strings. Three outcomes appear: options with
 * exit 0, no options with exit 2 and a message on the error side, and no options with exit 0 when
 * help or the version was asked for. The whole-number test calls its reader directly and holds it
 * against the framework's own parser.
 */
using Glimmerkin.Platform.Host;
using Glimmerkin.Platform.Wiring;

namespace Glimmerkin.Tests.Automation;

/// <summary>The host's own command-line reader: the forms it takes, and one line for each fault.</summary>
public sealed class HostCommandLineTests
{
    private static (Platform.Host.HostOptions? Options, int Exit, string Out, string Err) Parse(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var options = HostCommandLine.Parse(args, Glimmerkin.App.Program.Info, output, error, out var exit);
        return (options, exit, output.ToString(), error.ToString());
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        // Mixes both forms, a value after a space and one after an equals sign. The -7 after
        // --seed is taken as its value although it begins with a dash.
        var (o, exit, _, err) = Parse("--headless", "--data-dir", "/d", "--assets=/a", "--settings", "s.json", "--seed", "-7",
            "--script", "x.txt", "--trace", "t.jsonl", "--frames", "600", "--scene", "KrellixGuide0", "--device", "notch",
            "--ads", "ads.json", "--offline", "--links", "host", "--font-scale", "1.3", "--failure-dir", "f", "--keep-going");
        Assert.True(exit == 0, err);
        Assert.NotNull(o);
        Assert.True(o.Headless);
        Assert.Equal(("/d", "/a", "s.json", -7, "x.txt", "t.jsonl"), (o.DataDir, o.AssetsDir, o.SettingsFile, o.Seed, o.ScriptFile, o.TraceFile));
        Assert.Equal((600L, "KrellixGuide0", "notch", "ads.json"), (o.Frames, o.Scene, o.Device, o.AdsProfile));
        Assert.True(o.Offline);
        Assert.True(o.LinksToHost);
        Assert.Equal(1.3f, o.FontScale);
        Assert.Equal(("f", true), (o.FailureFolder, o.KeepGoing));
        // What the platform layers read of it reaches them whole.
        Assert.Equal(new ModuleOptions { Device = "notch", AdsProfile = "ads.json", Offline = true, LinksToHost = true, FontScale = 1.3f, Scene = "KrellixGuide0" }, o.ForModules());

        // --record needs a parse of its own, because it is refused together with --headless and
        // --script, which are both used above.
        Assert.Equal("run.txt", Parse("--record", "run.txt").Options!.RecordFile);

        var plain = Parse().Options!;
        Assert.Equal(new ModuleOptions(), plain.ForModules());
        Assert.Equal(1f, plain.FontScale);
        Assert.False(plain.Headless);
        // Null means no limit was given, which differs from 0, a value the option accepts.
        Assert.Null(plain.Frames);
        Assert.False(plain.LinksToHost);
        Assert.False(plain.KeepGoing);
        Assert.Null(plain.FailureFolder);
        // Without --failure-dir a failing line's folder lies beside the trace.
        Assert.Equal("t.jsonl.failure", Parse("--trace", "t.jsonl").Options!.FailureFolder);
    }

    /// <summary>
    /// The rows hold the edges: --frames followed by another option has no value, while --frames=
    /// has an empty one and gets a different message. 2147483648 is one above the largest 32-bit
    /// integer, the 20-digit number is past 64 bits, and NaN parses as a floating-point number yet
    /// lies in no range.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "glimmerkin: Unrecognized command or argument '--bogus'.")]
    [InlineData("--headless extra", "glimmerkin: Unrecognized command or argument 'extra'.")]
    [InlineData("--frames", "glimmerkin: --frames needs a value (N).")]
    [InlineData("--frames --headless", "glimmerkin: --frames needs a value (N).")]
    [InlineData("--frames 1 --frames 2", "glimmerkin: --frames is given more than once.")]
    [InlineData("--frames=", "glimmerkin: --frames needs a value.")]
    [InlineData("--frames 99999999999999999999", "glimmerkin: --frames needs a whole number of 0 or more, not '99999999999999999999'.")]
    [InlineData("--seed 2147483648", "glimmerkin: --seed needs a whole number, not '2147483648'.")]
    [InlineData("--data-dir=", "glimmerkin: --data-dir needs a value.")]
    [InlineData("--headless=yes", "glimmerkin: --headless is a switch and takes no value.")]
    [InlineData("--links shell", "glimmerkin: --links needs phone or host, not 'shell'.")]
    [InlineData("--headless --window", "glimmerkin: --headless and --window cannot be used together.")]
    [InlineData("--font-scale big", "glimmerkin: --font-scale needs a number from 0.5 to 3.0, not 'big'.")]
    [InlineData("--font-scale 4", "glimmerkin: --font-scale needs a number from 0.5 to 3.0, not '4'.")]
    [InlineData("--font-scale NaN", "glimmerkin: --font-scale needs a number from 0.5 to 3.0, not 'NaN'.")]
    [InlineData("--headless --record run.txt", "glimmerkin: --record writes down what a person does in the window; it cannot be used with --headless.")]
    [InlineData("--record run.txt --script steps.txt", "glimmerkin: --record writes down what a person does in the window; it cannot be used with --script.")]
    public void EachFaultIsOneLineAndExitTwo(string args, string line)
    {
        var (options, exit, output, err) = Parse(args.Split(' '));
        Assert.Null(options);
        Assert.Equal(2, exit);
        Assert.Equal("", output);
        // The whole error output is compared, so a second line would fail the test.
        Assert.Equal([line + " Run with --help to see the options."], err.TrimEnd().Split(Environment.NewLine));
    }

    /// <summary>
    /// Many rows stand at the limits: the largest and smallest 64-bit values are read, and the next
    /// one beyond each is not. 18446744073709551616 is 2 to the 64th, which would wrap to 0 if
    /// overflow went unnoticed. The last two rows hold Unicode digits outside ASCII, which the
    /// framework's parse refuses.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("600")]
    [InlineData("+5")]
    [InlineData("-7")]
    [InlineData("007")]
    [InlineData("-0")]
    [InlineData("9223372036854775807")]
    [InlineData("-9223372036854775808")]
    [InlineData("9223372036854775808")]
    [InlineData("-9223372036854775809")]
    [InlineData("99999999999999999999")]
    [InlineData("18446744073709551616")]
    [InlineData("")]
    [InlineData("+")]
    [InlineData("-")]
    [InlineData("+-1")]
    [InlineData(" 1")]
    [InlineData("1 ")]
    [InlineData("1e3")]
    [InlineData("1.0")]
    [InlineData("0x10")]
    [InlineData("1_000")]
    [InlineData("\u0661\u0662")]
    [InlineData("\uff11")]
    public void AWholeNumberIsReadAsTheInvariantParseWithALeadingSignReadsIt(string escaped)
    {
        var text = System.Text.RegularExpressions.Regex.Unescape(escaped);
        // AllowLeadingSign permits a sign before the digits but no blanks, point, exponent or
        // separators: +5 gives 5 and 007 gives 7, while 1e3 and 1.0 give null.
        long? expected = long.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : null;
        Assert.Equal(expected, HostCommandLine.WholeNumber(text));
    }

    [Fact]
    public void FaultsAreAllNamedAtOnce()
    {
        // Reading goes on after the first fault, so one run names both.
        var (_, exit, _, err) = Parse("--frames", "x", "--seed", "y");
        Assert.Equal(2, exit);
        Assert.Contains("--frames needs a whole number of 0 or more, not 'x'", err);
        Assert.Contains("--seed needs a whole number, not 'y'", err);
    }

    [Fact]
    public void AnOddWordIsShownPrintable()
    {
        // The line break would split the message in two and the escape character would start a
        // terminal colour code, so neither may reach the output as it is.
        var (_, _, _, err) = Parse("--bo\ngus\u001b[31m");
        Assert.Single(err.TrimEnd().Split(Environment.NewLine));
        Assert.DoesNotContain('\u001b', err);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("-?")]
    [InlineData("--bogus --help")]
    public void HelpListsEveryOptionInOneColumn(string args)
    {
        // Help wins over a fault: --bogus --help exits 0 with an empty error output.
        var (options, exit, output, err) = Parse(args.Split(' '));
        Assert.Null(options);
        Assert.Equal(0, exit);
        Assert.Equal("", err);
        var lines = output.Split(Environment.NewLine);
        Assert.Equal("  GlimmerkinGuide [options]", lines[Array.IndexOf(lines, "Usage:") + 1]);
        // Descriptions start after 24 characters: 2 of indent, 20 for --links with its value name,
        // and a gap of 2. The shorter names below are padded to the same column.
        Assert.Contains("  --links <phone|host>  Where web and store links open: on the emulated phone (the default) or with the host's URL opener.", lines);
        Assert.Contains("  --headless            Run without a window, on the virtual clock (1/60 s per frame).", lines);
        Assert.Contains("  -?, -h, --help        Show help and usage information", lines);
        Assert.Contains("  quit                    quit at the end of the next frame", lines);
    }

    [Fact]
    public void VersionIsTheProgramsOwn()
    {
        var (options, exit, output, _) = Parse("--version");
        Assert.Null(options);
        Assert.Equal(0, exit);
        // The pattern has no end anchor, so text after the third number is allowed; the next check
        // keeps it all to one line.
        Assert.Matches(@"^\d+\.\d+\.\d+", output);
        Assert.Single(output.TrimEnd().Split(Environment.NewLine));
    }
}
