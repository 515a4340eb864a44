using System.Text;
using System.Text.Json;
using Glimmerkin.Platform.AdNetwork;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Host;
using Glimmerkin.Platform.Window;

namespace Glimmerkin.Tests.Automation;

/// <summary>
/// Files that are not JSON, or are JSON to the parser yet hold no text when read (an escaped
/// half of a surrogate pair, bytes that are not UTF-8). Every reader of outside JSON gives its
/// usual answer for each (a bad start in one line, or one log line and its fallback), never an
/// exception of its own.
/// </summary>
public sealed class BadTextTests : IDisposable
{
    private readonly TempApp _app = new();

    public void Dispose() => _app.Dispose();

    private static readonly string[] Readers = ["settings", "scene", "template", "store", "window", "ads"];

    /// <summary>Bad strings, as JSON literals: each parses, none can be read as text.</summary>
    private static readonly string[] HalfCharacters =
    [
        // The settings fuzzer's find: a high half with nothing after it.
        "\"\\ud800\"",
        "\"\\udc00\"",
        "\"ab\\udc00\\ud800cd\"",
        "\"\\uD800\\u0041\"",
    ];

    public static TheoryData<string, string, bool> HalfCharacterCases()
    {
        var cases = new TheoryData<string, string, bool>();
        foreach (var reader in Readers)
            foreach (var bad in HalfCharacters)
                foreach (var asName in new[] { false, true })
                    cases.Add(reader, bad, asName);
        return cases;
    }

    [Theory]
    [MemberData(nameof(HalfCharacterCases))]
    public void A_lone_surrogate_escape_gets_the_readers_usual_answer(string reader, string bad, bool asName)
    {
        // The bad string is either a property's name or its value, on the file's second line.
        string Object(string name, string value) => asName ? $"{{\n {bad}: {value}}}" : $"{{\n \"{name}\": {bad}}}";
        var file = reader switch
        {
            "settings" => Object("productName", "\"x\""),
            "scene" => $$"""{"objects": [{{Object("name", "1")}}]}""",
            "store" => $$"""{"ints": {}, "texts": {{Object("color", "\"x\"")}}}""",
            "window" => Object("phone", "{}"),
            "ads" => Object("interstitial", "\"fill\""),
            _ => Object("name", "1"),
        };

        var answer = Feed(reader, Encoding.UTF8.GetBytes(file));

        // A fault of the text, told by its place (the second line) where the reader tells one.
        Assert.Contains(reader switch
        {
            "settings" or "store" => "not valid JSON (line 2, byte",
            "window" => "half of a character",
            _ => "not valid JSON",
        }, answer);
    }

    /// <summary>
    /// Whole files no reader can take. Readers of text files read bytes that are not UTF-8 as the
    /// replacement character (a name then is unknown, a value wrong); window.json, read as bytes,
    /// finds them a fault of the text.
    /// </summary>
    public static TheoryData<string, string> MalformedFileCases()
    {
        var cases = new TheoryData<string, string>();
        foreach (var reader in Readers)
            foreach (var name in MalformedFiles.Keys)
                cases.Add(reader, name);
        return cases;
    }

    private static readonly Dictionary<string, byte[]> MalformedFiles = new()
    {
        ["empty"] = [],
        ["cut short"] = "{\"a\": "u8.ToArray(),
        ["nested 2,000 deep"] = Encoding.UTF8.GetBytes("{\"a\": " + new string('[', 2000) + new string(']', 2000) + "}"),
        ["not UTF-8 in a name"] = [.. "{\"a"u8, 0xFF, .. "\": 1}"u8],
        ["a character cut short"] = [.. "{\"phone\": \""u8, 0xC3, .. "\"}"u8],
        ["a NUL byte"] = [.. "{\"a\": 1"u8, 0x00, .. "}"u8],
        ["only a byte-order mark"] = [0xEF, 0xBB, 0xBF],
    };

    [Theory]
    [MemberData(nameof(MalformedFileCases))]
    public void A_malformed_file_gets_the_readers_usual_answer(string reader, string file) =>
        Feed(reader, MalformedFiles[file]);

    /// <summary>Gives <paramref name="reader"/> the file and checks its usual answer to a broken one; returns the line it gave.</summary>
    private string Feed(string reader, byte[] file)
    {
        switch (reader)
        {
            case "settings":
                return ExpectBadStart("s.json: ", "--settings", Put("s.json", file));
            case "scene":
                File.WriteAllBytes(Path.Combine(_app.Assets, "scenes", "Start.json"), file);
                return ExpectBadStart("Start.json: ");
            case "template":
                File.WriteAllBytes(Path.Combine(_app.Assets, "templates", "Odd.json"), file);
                File.WriteAllText(Path.Combine(_app.Assets, "scenes", "Start.json"), """{"objects": [{"template": "Odd"}]}""");
                return ExpectBadStart("Odd.json");
            case "store":
            {
                Directory.CreateDirectory(_app.Data);
                var path = Path.Combine(_app.Data, KeyValueStore.FileName);
                File.WriteAllBytes(path, file);
                var log = new List<string>();
                var store = new KeyValueStore(_app.Data, log: log.Add);
                var line = Assert.Single(log);
                Assert.Contains("Stored settings could not be read (", line);
                Assert.False(store.HasKey("color"));
                Assert.Equal(file, File.ReadAllBytes(path + ".corrupt"));
                return line;
            }
            case "window":
            {
                Directory.CreateDirectory(_app.Data);
                var path = Path.Combine(_app.Data, WindowPlacement.FileName);
                File.WriteAllBytes(path, file);
                var log = new List<string>();
                Assert.Null(WindowPlacement.Load(_app.Data, "phone", log.Add));
                var line = Assert.Single(log);
                Assert.Contains("could not be read", line);
                // The window's close writes its place over the broken file, as it would over any other.
                WindowPlacement.Save(_app.Data, "phone", new WindowBounds(1, 2, 300, 400), log.Add);
                Assert.Equal(new WindowBounds(1, 2, 300, 400), WindowPlacement.Load(_app.Data, "phone", log.Add));
                Assert.Single(log);
                using (JsonDocument.Parse(File.ReadAllBytes(path))) { }
                return line;
            }
            case "ads":
                return ExpectBadStart("ads profile", "--ads", Put("ads.json", file));
            default:
                throw new ArgumentException($"no reader '{reader}'");
        }
    }

    private string Put(string name, byte[] bytes)
    {
        var path = Path.Combine(_app.Root, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    private string ExpectBadStart(string fragment, params string[] extra)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var exit = GuideHost.Run(["--headless", "--frames", "5", "--assets", _app.Assets, "--data-dir", _app.Data, .. extra],
            new HostSetup([new AdsModule()], [], null) { Program = Glimmerkin.App.Program.Info, Settings = Glimmerkin.Config.GuideSettings.All }, output, error);
        TempApp.AssertBadStart(exit, error.ToString(), fragment);
        return error.ToString();
    }
}
