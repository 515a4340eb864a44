using System.Text.Json;
using Glimmerkin.Platform.AdNetwork;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Host;
using Glimmerkin.Platform.Window;

namespace Glimmerkin.Tests.Automation;

/// <summary>
/// Text that is JSON to the parser yet no text when read: an escaped half of a surrogate pair,
/// as a name or a value. Every reader of outside JSON gives its usual answer for it (a bad
/// start in one line, or one log line and its fallback), never an exception of its own.
/// </summary>
[Collection("AppStatics")]
public sealed class BadTextTests : IDisposable
{
    private readonly TempApp _app = new();

    public void Dispose() => _app.Dispose();

    /// <summary>The bad strings, as JSON literals: each parses, none can be read as text.</summary>
    private static readonly string[] BadStrings =
    [
        // The settings fuzzer's find: a high half with nothing after it.
        "\"\\ud800\"",
        "\"\\udc00\"",
        "\"ab\\udc00\\ud800cd\"",
        "\"\\uD800\\u0041\"",
    ];

    private static readonly string[] Readers = ["settings", "scene", "template", "store", "window", "ads"];

    public static TheoryData<string, string, bool> Cases()
    {
        var cases = new TheoryData<string, string, bool>();
        foreach (var reader in Readers)
            foreach (var bad in BadStrings)
                foreach (var asName in new[] { false, true })
                    cases.Add(reader, bad, asName);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_lone_surrogate_escape_gets_the_readers_usual_answer(string reader, string bad, bool asName)
    {
        // The bad string is either a property's name or its value, on the file's second line.
        string Object(string name, string value) => asName ? $"{{\n {bad}: {value}}}" : $"{{\n \"{name}\": {bad}}}";
        switch (reader)
        {
            case "settings":
                ExpectBadStart("settings.json: not valid JSON (line 2, byte", "--settings", _app.Write("settings.json", Object("productName", "\"x\"")));
                break;
            case "scene":
                File.WriteAllText(Path.Combine(_app.Assets, "scenes", "Start.json"), $$"""{"objects": [{{Object("name", "1")}}]}""");
                ExpectBadStart("Start.json: not valid JSON");
                break;
            case "template":
                _app.Write("assets/templates/Odd.json", Object("name", "1"));
                File.WriteAllText(Path.Combine(_app.Assets, "scenes", "Start.json"), """{"objects": [{"template": "Odd"}]}""");
                ExpectBadStart("Odd.json is not valid JSON");
                break;
            case "store":
            {
                var file = Path.Combine(_app.Data, KeyValueStore.FileName);
                Directory.CreateDirectory(_app.Data);
                File.WriteAllText(file, $$"""{"ints": {}, "texts": {{Object("color", "\"x\"")}}}""");
                var log = new List<string>();
                var store = new KeyValueStore(_app.Data, log: log.Add);
                Assert.Contains("not valid JSON (line 2", Assert.Single(log));
                Assert.False(store.HasKey("color"));
                Assert.True(File.Exists(file + ".corrupt"));
                break;
            }
            case "window":
            {
                var file = _app.Write("data/" + WindowPlacement.FileName, Object("phone", "{}"));
                var log = new List<string>();
                Assert.Null(WindowPlacement.Load(_app.Data, "phone", log.Add));
                Assert.Contains("could not be read", Assert.Single(log));
                // The window's close writes its place over the broken file, as it would over any other.
                WindowPlacement.Save(_app.Data, "phone", new WindowBounds(1, 2, 300, 400), log.Add);
                Assert.Equal(new WindowBounds(1, 2, 300, 400), WindowPlacement.Load(_app.Data, "phone", log.Add));
                Assert.Single(log);
                using (JsonDocument.Parse(File.ReadAllBytes(file))) { }
                break;
            }
            case "ads":
                ExpectBadStart("ads profile", "--ads", _app.Write("ads.json", Object("interstitial", "\"fill\"")));
                break;
        }
    }

    private void ExpectBadStart(string fragment, params string[] extra)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var exit = GuideHost.Run(["--headless", "--frames", "5", "--assets", _app.Assets, "--data-dir", _app.Data, .. extra],
            new HostSetup([new AdsModule()], [], null), output, error);
        TempApp.AssertBadStart(exit, error.ToString(), fragment);
    }
}
