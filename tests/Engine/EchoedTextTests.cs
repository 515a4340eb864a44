using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Tests.Engine;

/// <summary>
/// Outside text that error lines, the log and the trace repeat: control characters escaped,
/// long names cut, a name where a secret may sit echoed only as a short prefix, and the
/// credentials of a URL never written.
/// </summary>
public sealed class EchoedTextTests
{
    /// <summary>Stands for a name of 100,000 characters in the cases below.</summary>
    private const string LongMark = "{long}";
    private static readonly string Long = new('x', 100_000);
    // An ad network key's shape: 86 letters, digits, "-" and "_".
    private const string Key = "K3y_0123456789-abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ_0123456789-abcdefg";

    [Theory]
    [InlineData("plain text", 60, "plain text")]
    [InlineData("two\nlines\r\n", 60, @"two\nlines\r\n")]
    [InlineData("tab\there", 60, @"tab\there")]
    [InlineData("\u001b[2Jcleared", 60, @"\u001B[2Jcleared")]
    [InlineData("bell\u0007 nul\u0000 del\u007f c1\u0085", 60, @"bell\u0007 nul\u0000 del\u007F c1\u0085")]
    [InlineData("line\u2028separator", 60, @"line\u2028separator")]
    [InlineData("abcdefghij", 10, "abcdefghij")]
    [InlineData("abcdefghijk", 10, "abcdefghij…")]
    public void PrintableEscapesControlCharactersAndCuts(string text, int max, string shown) =>
        Assert.Equal(shown, LogText.Printable(text, max));

    [Theory]
    [InlineData("timeServiceUrll", "'timeServiceUrll'")]
    [InlineData("no_such-setting2", "'no_such-setting2'")]
    [InlineData(Key, "'K3y_01…' (86 characters)")]
    [InlineData("a b", "'a b'")]
    [InlineData("x\u001b[2J", @"'x\u001B[2J'")]
    [InlineData("with space and more", "'with s…' (19 characters)")]
    [InlineData("", "''")]
    public void NamesAreEchoedWholeOnlyWhenShortAndPlain(string name, string shown) =>
        Assert.Equal(shown, LogText.NamePrefix(name));

    [Theory]
    [InlineData("http://user:secret@127.0.0.1:8765/utc", "http://***@127.0.0.1:8765/utc")]
    [InlineData("https://t0ken@host.example/a?b=c", "https://***@host.example/a?b=c")]
    [InlineData("GET http://a:b@one/ then ftp://c:d@two/x", "GET http://***@one/ then ftp://***@two/x")]
    [InlineData("https://user:p@ss@host/", "https://***@host/")]
    [InlineData("https://host/path@not-a-user", "https://host/path@not-a-user")]
    [InlineData("https://host/?to=me@example.com", "https://host/?to=me@example.com")]
    [InlineData("mailto:me@example.com", "mailto:me@example.com")]
    [InlineData("https://host.example/", "https://host.example/")]
    // Glued to what comes before it, the address is still found, its scheme from the run's first letter.
    [InlineData("see:xhttp://u:p@h/", "see:xhttp://***@h/")]
    [InlineData("9http://u:p@h/", "9http://***@h/")]
    [InlineData("1+2.a-b+c://u:p@h/", "1+2.a-b+c://***@h/")]
    [InlineData("x1y2svn+ssh://u:p@h/", "x1y2svn+ssh://***@h/")]
    public void CredentialsInAUrlAreMasked(string text, string shown) =>
        Assert.Equal(shown, LogText.WithoutCredentials(text));

    [Fact]
    public void TheLogAndTheTraceWriteNoCredentialsAndOneLineEach()
    {
        var folder = Directory.CreateTempSubdirectory("glimmerkin-echo-").FullName;
        try
        {
            var trace = new Trace(new FrameClock());
            var file = Path.Combine(folder, "log.txt");
            var raw = "fetch of http://me:hunter2@127.0.0.1/utc failed\nsecond\u001b[2J" + Long;
            using (var log = new PlatformLog(trace, file, echoToConsole: false))
            {
                log.Write(raw);
                // A script's "expect log" asks with the line as it was written, and finds it.
                Assert.True(log.HasSeen(raw));
            }
            trace.Emit("url", ("url", "https://me:hunter2@host/"), ("args", new[] { "x", "http://me:hunter2@h/" }),
                ("extras", new Dictionary<string, string?> { ["text"] = "see https://me:hunter2@h/", ["none"] = null }));

            var written = File.ReadAllText(file);
            Assert.Single(written.TrimEnd('\n').Split('\n'));
            Assert.StartsWith(@"fetch of http://***@127.0.0.1/utc failed\nsecond\u001B[2Jxxx", written);
            Assert.True(written.Length < LogText.MaxLineLength + 16, $"{written.Length} characters written");
            Assert.Equal(written.TrimEnd('\n'), trace.OfKind("log").Single().Text("text"));
            var url = trace.OfKind("url").Single();
            Assert.Equal("https://***@host/", url.Text("url"));
            Assert.Equal(["x", "http://***@h/"], (string[])url["args"]!);
            Assert.Equal("see https://***@h/", ((IReadOnlyDictionary<string, string?>)url["extras"]!)["text"]);
            Assert.DoesNotContain(trace.Events, e => e.ToString()!.Contains("hunter2"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    public static TheoryData<string, string, string> Faults => new()
    {
        // reader, its input ({long} stands for 100,000 characters), what the message shows of it
        { "settings", """{"x\u001b[2J": 1}""", @"unknown property 'x\u001B[2J'" },
        { "settings", """{"{long}": 1}""", "unknown property 'xxxxxx…' (100000 characters)" },
        { "settings", "{\"" + Key + "\": 1}", "unknown property 'K3y_01…' (86 characters)" },
        { "settings", "{\"" + Key + "\": 1, \"" + Key + "\": 2}", "property 'K3y_01…' (86 characters) is given twice" },
        { "script", "jump\u001b[2J", @"unknown step 'jump\u001B[2J'" },
        { "script", "jump{long}", "unknown step 'jumpxxx" },
        { "script", "key \u001b[31m{long}", @"unknown key '\u001B[31mxxx" },
        { "scene", """{"objects":[{"name":"A\u001b[2J{long}","behaviors":[{"type":"Nope"}]}]}""", @"object 'A\u001B[2Jxxx" },
        { "scene", """{"objects":[{"name":"A","behaviors":[{"type":"N\n{long}"}]}]}""", @"unknown behaviour type 'N\nxxx" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFaultQuotesOutsideTextEscapedAndCut(string reader, string input, string shown)
    {
        var message = Fault(reader, input.Replace(LongMark, Long, StringComparison.Ordinal));
        Assert.Contains(shown, message);
        Assert.False(message.Any(char.IsControl), message[..Math.Min(200, message.Length)]);
        Assert.True(message.Length < 1500, $"a message of {message.Length} characters");
        Assert.DoesNotContain(Key[6..20], message);
    }

    private static string Fault(string reader, string input)
    {
        switch (reader)
        {
            case "settings":
                var folder = Directory.CreateTempSubdirectory("glimmerkin-echo-").FullName;
                try
                {
                    var shipped = Path.Combine(folder, "settings.json");
                    File.WriteAllText(shipped, "{}");
                    var over = Path.Combine(folder, "over.json");
                    File.WriteAllText(over, input);
                    return Assert.Throws<SettingsException>(() => BuildSettings.Load(shipped, over, Glimmerkin.Config.GuideSettings.All)).Message;
                }
                finally
                {
                    Directory.Delete(folder, recursive: true);
                }
            case "script":
                var runner = new ScriptRunner();
                runner.AddCommands(new CoreCommands());
                return Assert.Throws<ScriptFailure>(() => runner.Parse(input)).Message;
            default:
                using (var h = new EngineHarness())
                    return Assert.Throws<SceneFormatException>(() => h.AddScene("Broken", input)).Message;
        }
    }
}
