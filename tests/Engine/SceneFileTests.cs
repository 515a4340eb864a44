/*
 * Turns small scene texts into running scenes through EngineHarness and checks what the scene
 * reader accepts, refuses and reports. Scene and Probe build the JSON; Broken expects AddScene to
 * throw, while texts meant to succeed go through Load and are inspected on the resulting nodes. A
 * refusal must be a SceneFormatException whose message leads from the file to the object, the
 * field and the reason. Further tests cover references between objects, enumerations, colours and
 * values kept in separate content files. The last one uses SceneLibrary directly, to separate
 * reading the build list from reading the scenes it names.
 */
using System.Numerics;
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Tests.Engine;

public class SceneFileTests
{
    /// <summary>A scene with Root (the given behaviours) holding Child (a LifeProbe) and a plain Other next to it.</summary>
    private static string Scene(string rootBehaviors, string rootExtra = "") => $$"""
        {"objects": [
          {"name": "Root", "behaviors": [{{rootBehaviors}}], {{rootExtra}}
           "children": [{"name": "Child", "behaviors": [{"type": "LifeProbe"}]}]},
          {"name": "Other"}
        ]}
        """;

    /// <summary>
    /// Takes the inside of the "fields" object as raw JSON, so a test can write a wrong type or an
    /// unknown name. The result is one entry for Scene's behaviour list: "Count": 3 becomes
    /// {"type": "FieldProbe", "fields": {"Count": 3}}.
    /// </summary>
    private static string Probe(string fields) => "{\"type\": \"FieldProbe\", \"fields\": {" + fields + "}}";

    /// <summary>
    /// The fault must show as soon as the scene is added, before anything loads it. The scene is
    /// named Broken, which is why the messages are expected to start with "Broken.json: ".
    /// </summary>
    private static SceneFormatException Broken(string json)
    {
        using var h = new EngineHarness();
        return Assert.Throws<SceneFormatException>(() => h.AddScene("Broken", json));
    }

    /// <summary>
    /// Each row carries one fault, so the reason cannot come from another: the CheckedProbe row
    /// with Width 0 also gives a valid Content. A fault inside an array names the entry, as in
    /// Numbers[1] or Clicks[0]. An object without a usable name is reported under "(top level)",
    /// and twins under their full path, such as Root/Twin. Extra text passed to Scene must end in a
    /// comma, because "children" follows it.
    /// </summary>
    public static TheoryData<string, string, string?, string> BrokenScenes => new()
    {
        // json, object named, field named (null: none applies), words of the reason
        { "{ \"objects\": [", "", null, "not valid JSON" },
        { "[]", "", null, "\"objects\" array" },
        { Scene("""{"type": "NoSuchBehaviour"}"""), "Root", null, "unknown behaviour type 'NoSuchBehaviour'" },
        { Scene("""{"type": "FieldProbe", "colour": 1}"""), "Root", null, "unknown property \"colour\"" },
        { Scene("""{"type": "LifeProbe", "enabled": "yes"}"""), "Root", null, "\"enabled\" must be true or false" },
        { Scene(Probe("\"Nope\": 1")), "Root", "FieldProbe.Nope", "no such field" },
        { Scene(Probe("\"_private\": 1")), "Root", "FieldProbe._private", "no such field" },
        { Scene(Probe("\"Fixed\": 1")), "Root", "FieldProbe.Fixed", "no such field" },
        { Scene(Probe("\"Count\": \"three\"")), "Root", "FieldProbe.Count", "whole number" },
        { Scene(Probe("\"Count\": 1.5")), "Root", "FieldProbe.Count", "whole number" },
        { Scene(Probe("\"Speed\": true")), "Root", "FieldProbe.Speed", "number" },
        { Scene(Probe("\"Label\": 3")), "Root", "FieldProbe.Label", "text" },
        { Scene(Probe("\"Flag\": 1")), "Root", "FieldProbe.Flag", "true or false" },
        { Scene(Probe("\"Tint\": \"#12345\"")), "Root", "FieldProbe.Tint", "colour" },
        { Scene(Probe("\"Tint\": \"red\"")), "Root", "FieldProbe.Tint", "colour" },
        { Scene(Probe("\"Size\": [1]")), "Root", "FieldProbe.Size", "[x, y]" },
        { Scene(Probe("\"Where\": \"Moon\"")), "Root", "FieldProbe.Where", "Android, Desktop" },
        // A picture is read by its own type in every run, whether or not a UI was ever wired in before.
        { Scene("""{"type": "UiImage", "fields": {"Picture": "  "}}"""), "Root", "UiImage.Picture", "expected the path of a PNG under assets/" },
        { Scene("""{"type": "UiImage", "fields": {"Picture": 3}}"""), "Root", "UiImage.Picture", "expected the path of a PNG under assets/" },
        { Scene("""{"type": "UiImage", "fields": {"Picture": "tips/none.png"}}"""), "Root", "UiImage.Picture", "no picture at 'tips/none.png'" },
        { Scene(Probe("\"Numbers\": [1, \"two\"]")), "Root", "FieldProbe.Numbers[1]", "whole number" },
        { Scene(Probe("\"Numbers\": 1")), "Root", "FieldProbe.Numbers", "array" },
        { Scene(Probe("\"Size\": null")), "Root", "FieldProbe.Size", "null" },
        { Scene(Probe("\"Target\": \"Root/Missing\"")), "Root", "FieldProbe.Target", "no object at path 'Root/Missing'" },
        { Scene(Probe("\"Target\": 5")), "Root", "FieldProbe.Target", "path of an object" },
        { Scene(Probe("\"Buddy\": \"Other\"")), "Root", "FieldProbe.Buddy", "object 'Other' has no LifeProbe" },
        { Scene(Probe("\"Click\": {\"target\": \"Root\", \"behavior\": \"FieldProbe\", \"op\": \"Nope\"}")), "Root", "FieldProbe.Click", "no public operation Nope()" },
        { Scene(Probe("\"Click\": {\"target\": \"Root\", \"behavior\": \"FieldProbe\", \"op\": \"Pick\", \"arg\": \"x\"}")), "Root", "FieldProbe.Click", "no public operation Pick(text)" },
        { Scene(Probe("\"Click\": {\"target\": \"Root\", \"behavior\": \"FieldProbe\", \"op\": \"Say\", \"arg\": 3}")), "Root", "FieldProbe.Click", "no public operation Say(int)" },
        { Scene(Probe("\"Click\": {\"target\": \"Root\", \"behavior\": \"FieldProbe\", \"op\": \"Ping\", \"arg\": true}")), "Root", "FieldProbe.Click", "whole number or a text" },
        { Scene(Probe("\"Click\": {\"target\": \"Other\", \"behavior\": \"FieldProbe\", \"op\": \"Ping\"}")), "Root", "FieldProbe.Click", "object 'Other' has no behaviour 'FieldProbe'" },
        { Scene(Probe("\"Click\": {\"target\": \"Gone\", \"behavior\": \"FieldProbe\", \"op\": \"Ping\"}")), "Root", "FieldProbe.Click", "no object at path 'Gone'" },
        { Scene(Probe("\"Clicks\": [{\"target\": \"Root\", \"behavior\": \"FieldProbe\"}]")), "Root", "FieldProbe.Clicks[0]", "needs an \"op\"" },
        { Scene(Probe(""), "\"active\": 1,"), "Root", null, "\"active\" must be true or false" },
        { """{"objects": [{"name": "Root", "children": [{"name": "Twin"}, {"name": "Twin"}]}]}""", "Root/Twin", null, "share the name 'Twin'" },
        { """{"objects": [{"name": "Twin"}, {"name": "Twin"}]}""", "Twin", null, "share the name 'Twin'" },
        { """{"objects": [{"name": "A/B"}]}""", "(top level)", null, "may not contain '/'" },
        { """{"objects": [{"name": ""}]}""", "(top level)", null, "non-empty \"name\"" },
        { """{"objects": [{"name": "Root", "children": [{"name": "Deep", "behaviors": [{"type": "FieldProbe", "fields": {"Count": false}}]}]}]}""", "Root/Deep", "FieldProbe.Count", "whole number" },
        { Scene("""{"type": "CheckedProbe", "fields": {"Width": 0, "Content": "Other"}}"""), "Root", "CheckedProbe.Width", "must be positive" },
        { Scene("""{"type": "CheckedProbe"}"""), "Root", "CheckedProbe.Content", "needs an object" },
    };

    [Theory]
    [MemberData(nameof(BrokenScenes))]
    public void BrokenSceneNamesFileObjectAndField(string json, string objectPath, string? field, string reason)
    {
        var message = Broken(json).Message;

        Assert.StartsWith("Broken.json: ", message);
        // The closing quote is part of the match, so 'Root' is not satisfied by 'Root/Twin'. An
        // empty path means the fault lies in the document as a whole and no object is looked for.
        if (objectPath.Length > 0) Assert.Contains($"object '{objectPath}'", message);
        // Here too the quote ends the name: 'FieldProbe.Click' does not match a message about
        // 'FieldProbe.Clicks[0]'.
        if (field is not null) Assert.Contains($"field '{field}'", message);
        Assert.Contains(reason, message);
    }

    [Fact]
    public void EveryKindOfFieldIsSetAndReferencesPointIntoTheLoadedCopy()
    {
        using var h = new EngineHarness();
        // One scene sets every kind of field at once. Target and Buddy are both written as the
        // path of an object; the type of the field decides whether the node or a behaviour on it
        // is stored.
        h.Load("Full", Scene(Probe("""
            "Count": 3, "Speed": 2.5, "Label": "Play", "Flag": true, "Tint": "#1e90ff80", "Size": [4, 5.5], "Where": "Desktop",
            "Target": "Root/Child", "Buddy": "Root/Child", "Numbers": [1, 2, 3], "_hidden": 9,
            "Click": {"target": "Root", "behavior": "FieldProbe", "op": "Ping"},
            "Clicks": [{"target": "Root", "behavior": "FieldProbe", "op": "Pick", "arg": 2},
                       {"target": "Root", "behavior": "FieldProbe", "op": "Say", "arg": "hi"}]
            """)));

        var probe = h.Node("Root").Find<FieldProbe>()!;
        var child = h.Node("Root/Child");
        Assert.Equal((3, 2.5f, "Play", true), (probe.Count, probe.Speed, probe.Label, probe.Flag));
        // The colour is read in pairs of hex digits: 1e is 30, 90 is 144, ff is 255 and the alpha
        // 80 is 128.
        Assert.Equal(Rgba.FromBytes(30, 144, 255, 128), probe.Tint);
        Assert.Equal(new Vector2(4, 5.5f), probe.Size);
        Assert.Equal(RunPlatform.Desktop, probe.Where);
        Assert.Same(child, probe.Target);
        // Buddy's path names the object Child, and the field receives the LifeProbe found there.
        Assert.Same(child.Find<LifeProbe>(), probe.Buddy);
        Assert.Equal([1, 2, 3], probe.Numbers);
        // The scene writes this value as "_hidden". BrokenScenes has "_private" refused, so a
        // leading underscore alone does not decide whether a field can be set.
        Assert.Equal(9, probe.Hidden);

        // The operation is matched by name and by the kind of its argument: none for Ping, a whole
        // number for Pick, a text for Say. Heard collects the calls in the order they were made.
        probe.Click!.Invoke();
        foreach (var click in probe.Clicks) click.Invoke();
        Assert.Equal(["ping", "pick 2", "say hi"], probe.Heard);

        // Every load builds a fresh copy whose references point into that copy.
        h.Runtime.LoadScene("Full");
        // The new copy is looked up after a frame has run. The old probe is still held by this
        // test, which makes it possible to compare the two.
        h.Frames(1);
        var again = h.Node("Root").Find<FieldProbe>()!;
        Assert.NotSame(probe, again);
        Assert.Same(h.Node("Root/Child"), again.Target);
        // The old probe keeps pointing at its own copy's child, which is no longer alive once the
        // scene has been replaced.
        Assert.False(probe.Target!.IsAlive);
    }

    /// <summary>
    /// A reference finds the object its path names, from the top or from the object holding the field:
    /// the child of that name at each step, never a deeper object of the same name met first in the
    /// file, and each load points it at that load's node.
    /// </summary>
    [Theory]
    [InlineData("C", "A/Same/Deep", "A/Same/Deep")]
    [InlineData("C", "B/Same", "B/Same")]
    [InlineData("A/Same/Deep", "C", "C")]
    [InlineData("A/A1/Same/Tip", "../../../Same/Deep", "A/Same/Deep")]
    [InlineData("A/Same/Deep", "../../../B/C", "B/C")]
    [InlineData("B/Same", ".", "B/Same")]
    public void AReferenceFindsTheObjectItsPathNames(string holder, string path, string expected)
    {
        // Names repeat at other depths: A/A1/Same and A/Same, B/C and the top's C.
        string Obj(string at, params string[] children) =>
            $$"""{"name": "{{at.Split('/')[^1]}}", "behaviors": [{{(at == holder ? Probe($"\"Target\": \"{path}\"") : "")}}], "children": [{{string.Join(", ", children)}}]}""";
        // A/A1/Same stands in the file before A/Same, and B/C before the top's C, so a search by
        // bare name would meet the wrong object first. A step ".." goes to the parent: from
        // A/A1/Same/Tip three of them lead to A, and Same/Deep then ends at A/Same/Deep. From
        // A/Same/Deep three lead to the top, where B/C is found. Only the holder gets a
        // FieldProbe.
        var json = $$"""
            {"objects": [
              {{Obj("A", Obj("A/A1", Obj("A/A1/Same", Obj("A/A1/Same/Tip"))), Obj("A/Same", Obj("A/Same/Deep")))}},
              {{Obj("B", Obj("B/Same"), Obj("B/C"))}},
              {{Obj("C")}}
            ]}
            """;
        using var h = new EngineHarness();
        h.Load("Paths", json);
        Assert.Same(h.Node(expected), h.Node(holder).Find<FieldProbe>()!.Target);
        // After the second load both sides are looked up again, so a reference left pointing at
        // the first load's node would fail here.
        h.Runtime.LoadScene("Paths");
        h.Frames(1);
        Assert.Same(h.Node(expected), h.Node(holder).Find<FieldProbe>()!.Target);
    }

    /// <summary>
    /// An enumeration field takes a declared name as written, and whatever else the runtime's reading
    /// of enumerations takes and finds declared: a number (as text too), spaces around a name, names
    /// joined by commas whose value is declared. Any other case is refused naming the declared ones.
    /// </summary>
    [Theory]
    [InlineData("\"Desktop\"", RunPlatform.Desktop)]
    [InlineData("\"Android\"", RunPlatform.Android)]
    [InlineData("\" Desktop \"", RunPlatform.Desktop)]
    [InlineData("\"1\"", RunPlatform.Desktop)]
    [InlineData("1", RunPlatform.Desktop)]
    [InlineData("\"Android, Desktop\"", RunPlatform.Desktop)]
    [InlineData("\"desktop\"", null)]
    [InlineData("\"Desk\"", null)]
    [InlineData("\"2\"", null)]
    [InlineData("2", null)]
    [InlineData("\"\"", null)]
    public void AnEnumerationIsReadByItsNamesAsTheRuntimeReadsThem(string value, RunPlatform? expected)
    {
        // The value goes in with its own quotes or without them, which lets the rows tell the
        // number 1 from the text "1". Desktop is 1, and "Android, Desktop" combines both names
        // into 1 as well, so it reads as Desktop. The value 2 is a number but not declared, and
        // "desktop" differs in case; both are refused.
        var json = Scene(Probe($"\"Where\": {value}"));
        if (expected is null)
        {
            var message = Broken(json).Message;
            Assert.StartsWith("Broken.json: object 'Root': field 'FieldProbe.Where': ", message);
            // The message lists the declared names, so whoever wrote the scene can see what to put
            // instead.
            Assert.Contains("expected one of Android, Desktop", message);
            return;
        }
        using var h = new EngineHarness();
        h.Load("Platform", json);
        Assert.Equal(expected, h.Node("Root").Find<FieldProbe>()!.Where);
    }

    /// <summary>Colours are written one way: the list of channels and the short forms are refused, with the text to write instead.</summary>
    [Theory]
    [InlineData("[1, 1, 1, 0.6]", "write \"#ffffff99\"")]
    [InlineData("[0, 0, 0, 0.3]", "write \"#0000004c\"")]
    [InlineData("[0.2, 0.4, 0.6]", "write \"#336699\"")]
    [InlineData("[30, 144, 255, 255]", "#rrggbbaa")]
    [InlineData("[1, 1, 1, 1.5]", "#rrggbbaa")]
    [InlineData("[1, 1]", "#rrggbbaa")]
    [InlineData("[1, \"1\", 1]", "#rrggbbaa")]
    [InlineData("\"#f0a\"", "write \"#ff00aa\"")]
    [InlineData("\"#f008\"", "write \"#ff000088\"")]
    [InlineData("\"1e90ff\"", "#rrggbbaa")]
    [InlineData("\"#1e90ff8\"", "#rrggbbaa")]
    [InlineData("{\"r\": 1}", "#rrggbbaa")]
    public void AColourInAnotherNotationIsRefusedNamingFileObjectAndField(string value, string reason)
    {
        // Where the colour meant is clear, the message offers it in the right form: 0.6 times 255
        // is 153, or 99 in hex, and the short #f0a has its digits doubled to #ff00aa. Channels
        // above 1, a wrong number of channels or digits, a text among the channels and a missing #
        // get the expected notation without a suggestion.
        var message = Broken(Scene(Probe($"\"Tint\": {value}"))).Message;

        Assert.StartsWith("Broken.json: object 'Root': field 'FieldProbe.Tint': ", message);
        Assert.Contains(reason, message);
    }

    /// <summary>
    /// Letter case does not matter, and six digits mean an alpha of 255. With eight digits the last
    /// pair is the alpha: 99 is 153 and 4c is 76.
    /// </summary>
    [Theory]
    [InlineData("#1e90ff", 30, 144, 255, 255)]
    [InlineData("#1E90FF", 30, 144, 255, 255)]
    [InlineData("#ffffff99", 255, 255, 255, 153)]
    [InlineData("#0000004c", 0, 0, 0, 76)]
    [InlineData("#00000000", 0, 0, 0, 0)]
    public void AColourIsReadAsItsEightBitChannels(string text, int r, int g, int b, int a)
    {
        using var h = new EngineHarness();
        h.Load("Colour", Scene(Probe($"\"Tint\": \"{text}\"")));

        var tint = h.Node("Root").Find<FieldProbe>()!.Tint;

        // Both sides are built from bytes, so the comparison is exact. Writing the colour back as
        // text must also give what was read, in lower case and without an alpha pair when the
        // alpha is 255.
        Assert.Equal(Rgba.FromBytes((byte)r, (byte)g, (byte)b, (byte)a), tint);
        // What the renderer makes of it (each channel times 255, rounded) is the byte written.
        Assert.Equal(text.ToLowerInvariant(), HtmlColor.ToHex(tint));
    }

    /// <summary>A harness whose assets hold scenes/Words.json with <paramref name="content"/> (null: no such file).</summary>
    private static EngineHarness WithContent(string? content)
    {
        // The harness is handed over undisposed; the calling test owns it and disposes it with its
        // own using.
        var h = new EngineHarness();
        var scenes = Path.Combine(h.AssetsFolder, "scenes");
        Directory.CreateDirectory(scenes);
        // The text is written as given, so it may be broken JSON. With null the folder still
        // exists, and the file alone is missing.
        if (content is not null) File.WriteAllText(Path.Combine(scenes, "Words.json"), content);
        return h;
    }

    [Fact]
    public void AFieldTakesItsValueFromItsContentFile()
    {
        using var h = WithContent("""["one", "two"]""");
        var scenes = Path.Combine(h.AssetsFolder, "scenes");
        // A content file holds the bare value for the field, here a number at the top level, with
        // no object around it.
        File.WriteAllText(Path.Combine(scenes, "Count.json"), "7 // a comment, as scene files allow");

        // The same kind of reference fills a list of texts and a whole number; what the file must
        // contain follows from the field that refers to it.
        h.Load("Worded", Scene("""
            {"type": "WordsProbe", "fields": {"Words": {"content": "scenes/Words.json"}}},
            {"type": "FieldProbe", "fields": {"Count": {"content": "scenes/Count.json"}}}
            """));

        Assert.Equal(["one", "two"], h.Node("Root").Find<WordsProbe>()!.Words);
        Assert.Equal(7, h.Node("Root").Find<FieldProbe>()!.Count);
    }

    /// <summary>
    /// The first three rows have a well-formed reference and fail on the file: absent, cut short,
    /// or holding a number where a text belongs. The others fail on the reference itself: it climbs
    /// out with "..", starts at the root, does not end in .json, or has an empty step between two
    /// slashes. Those get the message about the form of a reference, not the one about a missing
    /// file.
    /// </summary>
    public static TheoryData<string?, string, string> BrokenContent => new()
    {
        // the content file (null: none), the reference, words of the reason
        { null, "scenes/Words.json", "the content file 'scenes/Words.json' is missing" },
        { "[\"one\", ", "scenes/Words.json", "Words.json is not valid JSON" },
        { "[\"one\", 2]", "scenes/Words.json", "field 'WordsProbe.Words[1]': expected a text (written in " },
        { "[]", "../Words.json", "a content reference is {\"content\": FILE}" },
        { "[]", "/etc/Words.json", "a content reference is" },
        { "[]", "scenes/Words.txt", "a content reference is" },
        { "[]", "scenes//Words.json", "a content reference is" },
    };

    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void ABrokenContentFileIsOneLineNamingSceneObjectFieldAndFile(string? content, string reference, string reason)
    {
        using var h = WithContent(content);

        var message = Assert.Throws<SceneFormatException>(() =>
            h.AddScene("Broken", Scene("{\"type\": \"WordsProbe\", \"fields\": {\"Words\": {\"content\": \"" + reference + "\"}}}"))).Message;

        // The closing quote is left out on purpose, because the row with a wrong entry names
        // Words[1] and not Words.
        Assert.StartsWith("Broken.json: object 'Root': field 'WordsProbe.Words", message);
        Assert.Contains(reason, message);
        // The dot makes this match the file's name, since the field's name has none directly after
        // Words.
        Assert.Contains("Words.", message);
        // This also covers the row with broken JSON, where the parser's own complaint must not
        // bring a second line into the message.
        Assert.DoesNotContain('\n', message);
    }

    [Fact]
    public void AContentReferenceWithMoreThanTheFileIsRefused()
    {
        using var h = WithContent("[]");
        // The file exists and its path is well formed, so the extra "lang" is the sole reason for
        // the refusal. An unknown property beside "content" is reported and not silently passed
        // over.
        var e = Assert.Throws<SceneFormatException>(() =>
            h.AddScene("Broken", Scene("""{"type": "WordsProbe", "fields": {"Words": {"content": "scenes/Words.json", "lang": "de"}}}""")));
        Assert.Contains("a content reference is", e.Message);
    }

    [Fact]
    public void SceneListedInTheBuildButMissingOnDiskFailsNamingItsFile()
    {
        using var h = new EngineHarness();
        var scenes = Path.Combine(h.Folder, "assets", "scenes");
        Directory.CreateDirectory(scenes);
        // The list names two scenes, but a file is written for Start alone.
        File.WriteAllText(Path.Combine(scenes, SceneLibrary.BuildListFile), """{"scenes": ["Start", "Gone"]}""");
        File.WriteAllText(Path.Combine(scenes, "Start.json"), """{"objects": [{"name": "Only"}]}""");

        var library = new SceneLibrary(scenes, Glimmerkin.Tests.Support.TestBehaviors.Registry);

        // Constructing the library and reading its order succeed although Gone has no file, so a
        // missing scene does not show at this point.
        Assert.Equal(["Start", "Gone"], library.BuildOrder);
        Assert.Equal("Start", library.FirstScene);
        // Start can be fetched on its own, unaffected by the missing one. A name that is not in
        // the list gives false, not an exception.
        Assert.True(library.TryGet("Start", out var start));
        Assert.Equal(1, start.ObjectCount);
        Assert.False(library.TryGet("Elsewhere", out _));
        // CheckAll goes through the listed scenes and so comes upon the missing file, which is
        // reported as a SceneFormatException like any other scene fault.
        var e = Assert.Throws<SceneFormatException>(library.CheckAll);
        Assert.Contains("Gone.json", e.Message);
    }
}
