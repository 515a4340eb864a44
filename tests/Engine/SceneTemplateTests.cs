/*
 * Checks how a scene object that names a template is built: the template is copied in, then
 * changed by the object's own behaviours, children and "set" entries, and a faulty include is
 * refused with a message. The constructor writes the template files into the harness's assets
 * folder, so they exist before a test adds its scene. Scene wraps the objects under test in a node
 * called Root, which is why the paths begin with it. Tests then read the probes of the built nodes
 * or expect a SceneFormatException.
 */
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Tests.Engine;

/// <summary>Scene objects that include template files from the assets' templates folder.</summary>
public sealed class SceneTemplateTests : IDisposable
{
    private readonly EngineHarness _h = new();

    public SceneTemplateTests()
    {
        // Knob: a probe with a child "Cap"; Pair: a Knob and a second, shinier Knob; Loop1 and Loop2 include each other.
        Template("Knob", """
            {"name": "Knob", "behaviors": [{"type": "FieldProbe", "fields": {"Count": 1, "Label": "knob", "Tint": "#102030", "Target": "./Cap"}}],
             "children": [{"name": "Cap", "behaviors": [{"type": "FieldProbe", "fields": {"Count": 2}}]}]}
            """);
        // A template built on a template: the name Knob is looked up from the templates folder,
        // not from parts. The FieldProbe entry changes Knob's probe instead of adding one, and Cap
        // is listed by name alone just to place it after Shine.
        Template("parts/ShinyKnob", """
            {"template": "Knob", "name": "ShinyKnob", "behaviors": [{"type": "FieldProbe", "fields": {"Flag": true}}],
             "children": [{"name": "Shine", "behaviors": [{"type": "LifeProbe"}]}, {"name": "Cap"}]}
            """);
        Template("Themed", """{"name": "Themed", "behaviors": [{"type": "FieldProbe", "fields": {"Tint": {"role": "theme-panel"}}}]}""");
        Template("Loop1", """{"template": "Loop2", "name": "Loop1"}""");
        Template("Loop2", """{"template": "Loop1", "name": "Loop2"}""");
        // Self, Broken and the two loops are faulty, but do no harm to tests that leave them out,
        // since a template is read only when a scene includes it.
        Template("Self", """{"template": "Self"}""");
        Template("Broken", """{"name": "Broken", "behaviors": [{"type": "FieldProbe", "fields": {"Count": "many"}}]}""");
        // Two behaviours of one type, so an entry that picks its behaviour by type cannot tell
        // which is meant.
        Template("Twin", """{"name": "Twin", "behaviors": [{"type": "FieldProbe"}, {"type": "FieldProbe", "fields": {"Count": 2}}]}""");
    }

    private void Template(string name, string json)
    {
        // The name may hold a folder, as in parts/ShinyKnob, so the file's own folder is created
        // and not just the templates folder.
        var file = Path.Combine(_h.Folder, "assets", SceneTemplates.FolderName, name + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    /// <summary>
    /// The argument goes inside a JSON array, so it may be one object or several separated by
    /// commas.
    /// </summary>
    private static string Scene(string obj) => $$"""{"objects": [{"name": "Root", "children": [{{obj}}]}]}""";

    private FieldProbe Probe(string path) => _h.Node(path).Find<FieldProbe>()!;

    [Fact]
    public void AnIncludedTemplateIsCopiedAndChangedWhereTheSceneSaysSo()
    {
        _h.Load("T", Scene("""
            {"name": "A", "template": "Knob"},
            {"name": "B", "template": "parts/ShinyKnob", "behaviors": [{"type": "FieldProbe", "fields": {"Label": "b"}}],
             "set": {"Cap/FieldProbe": {"Count": 20}}, "children": [{"name": "Extra"}]}
            """));

        var a = Probe("Root/A");
        // The colour #102030 is 16, 32, 48 in decimal, and with no alpha given it is opaque.
        Assert.Equal((1, "knob", Rgba.FromBytes(16, 32, 48, 255)), (a.Count, a.Label, a.Tint));
        Assert.Same(_h.Node("Root/A/Cap"), a.Target); // "./Cap" points into each copy
        var b = Probe("Root/B");
        // One value from each layer: Count 1 from Knob, Flag from ShinyKnob and Label "b" from the
        // scene, which overrides Knob's "knob".
        Assert.Equal((1, "b", true), (b.Count, b.Label, b.Flag));
        // Three layers name a FieldProbe for this node, yet they merge into a single behaviour.
        Assert.Single(_h.Node("Root/B").Behaviors);
        Assert.Same(_h.Node("Root/B/Cap"), b.Target);
        // "set" reaches a nested object by path, here Cap/FieldProbe. A's Cap still has 2, so the
        // change stays in B's copy.
        Assert.Equal(20, Probe("Root/B/Cap").Count);
        Assert.Equal(2, Probe("Root/A/Cap").Count);
        // Listed template children follow the unlisted ones in the order given; new ones join at the end.
        Assert.Equal(["Shine", "Cap", "Extra"], _h.Node("Root/B").Children.Select(c => c.Name));
    }

    [Fact]
    public void AColourLeftToARoleKeepsTheBehavioursDefaultAndIsListed()
    {
        using var h = new EngineHarness();
        var def = h.Runtime.Scenes.AddFromJson("R", """
            {"objects": [{"name": "Cam", "behaviors": [{"type": "FieldProbe", "fields": {"Tint": {"role": "theme-background"}, "Count": 3}}]}]}
            """);

        var probe = def.Instantiate()[0].Find<FieldProbe>()!;
        // The scene is instantiated without being run, so nothing has painted the role and Tint
        // keeps its default. Count, set beside it, is still applied.
        Assert.Equal((default(Rgba), 3), (probe.Tint, probe.Count));
        Assert.Equal(new SceneColorRole("Cam", typeof(FieldProbe), "Tint", SceneColorRole.ThemeBackground), Assert.Single(def.ColorRoles));
    }

    /// <summary>
    /// Each row breaks one rule of includes. Where the fault lies in a nested object, the message
    /// names that one: a misspelt field set on Cap is reported for Root/A/Cap, while a path to a
    /// missing Lid is reported for Root/A.
    /// </summary>
    public static TheoryData<string, string, string> BrokenIncludes => new()
    {
        // object of the scene, object named in the message, words of the reason
        { """{"name": "A", "template": "Nowhere"}""", "Root/A", "the template 'Nowhere' is missing" },
        { """{"name": "A", "template": "../scenes/T"}""", "Root/A", "not of the form" },
        { """{"name": "A", "template": "/etc/passwd"}""", "Root/A", "not of the form" },
        { """{"name": "A", "template": 3}""", "Root/A", "must be the name of a template" },
        { """{"name": "A", "template": "Loop1"}""", "Root/A", "the template 'Loop1' includes itself (Loop1 → Loop2 → Loop1)" },
        { """{"name": "A", "template": "Self"}""", "Root/A", "the template 'Self' includes itself (Self → Self)" },
        { """{"name": "A", "template": "Knob", "set": {"LifeProbe": {"X": 1}}}""", "Root/A", "no behaviour 'LifeProbe' (it has FieldProbe)" },
        { """{"name": "A", "template": "Knob", "set": {"Lid/FieldProbe": {"Count": 1}}}""", "Root/A", "no object 'Lid'" },
        { """{"name": "A", "template": "Knob", "set": {"Cap/FieldProbe": {"Cuont": 1}}}""", "Root/A/Cap", "field 'FieldProbe.Cuont': no such field" },
        { """{"name": "A", "template": "Knob", "behaviors": [{"type": "FieldProbe", "fields": {"Nope": 1}}]}""", "Root/A", "field 'FieldProbe.Nope': no such field" },
        { """{"name": "A", "template": "Knob", "colour": 1}""", "Root/A", "unknown property \"colour\"" },
        { """{"name": "A", "set": {}}""", "Root/A", "unknown property \"set\"" },
        { """{"name": "A", "template": "Broken"}""", "Root/A", "field 'FieldProbe.Count': expected a whole number (written in " },
        { """{"name": "A", "template": "Themed", "set": {"FieldProbe": {"Count": {"role": "theme-panel"}}}}""", "Root/A", "only a colour can be given a role" },
        { """{"name": "A", "template": "Themed", "set": {"FieldProbe": {"Tint": {"role": "glow"}}}}""", "Root/A", "theme-background, theme-panel" },
        { """{"name": "A", "template": "Knob", "set": {"FieldProbe": {"Target": "../../../Up"}}}""", "Root/A", "leads above the top of the scene" },
        { """{"name": "A", "template": "Twin", "behaviors": [{"type": "FieldProbe", "fields": {"Count": 3}}]}""", "Root/A", "the template has 2 FieldProbe behaviours here; which one to change is unclear" },
        { """{"name": "A", "template": "Twin", "set": {"FieldProbe": {"Count": 3}}}""", "Root/A", "the template gives this object 2 'FieldProbe' behaviours; which one to change is unclear" },
        { """{"name": "A", "template": "Themed", "set": {"FieldProbe": {"Tint": {"role": "theme-panel", "dark": true}}}}""", "Root/A", "a colour role is {\"role\": NAME}" },
    };

    [Theory]
    [MemberData(nameof(BrokenIncludes))]
    public void ABrokenIncludeIsOneMessageNamingTheFileAndTheObject(string obj, string objectPath, string reason)
    {
        // The error must come when the scene is added, before anything is loaded from it.
        var e = Assert.Throws<SceneFormatException>(() => _h.AddScene("Broken", Scene(obj)));

        // Broken is the name this test gives the scene, so the prefix is the same for each row,
        // whichever template the row includes.
        Assert.StartsWith("Broken.json: ", e.Message);
        Assert.Contains($"object '{objectPath}'", e.Message);
        // Only part of the message is compared, since some reasons go on with details such as the
        // place where the value was written.
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void ALibrarysTemplatesAreTheOnesAnIncludeGets()
    {
        // Templates are read as scenes include them; a broken file is only told by the scene that includes it.
        Template("parts/Junk", "not json");
        // Parts/Junk is already on disk here, and neither this line nor opening the library may
        // fail because of it.
        var templates = new SceneTemplates(Path.Combine(_h.Folder, "assets"));
        var scenes = Path.Combine(_h.Folder, "assets", "scenes");
        Directory.CreateDirectory(scenes);
        File.WriteAllText(Path.Combine(scenes, "Shiny.json"), Scene("""{"name": "A", "template": "parts/ShinyKnob"}"""));
        File.WriteAllText(Path.Combine(scenes, "Junk.json"), Scene("""{"name": "A", "template": "parts/Junk"}"""));
        var library = new SceneLibrary(scenes, _h.Runtime.Behaviors, templates);

        Assert.True(library.TryGet("Shiny", out var shiny));
        Assert.Single(shiny.Instantiate());
        // A scene that exists but cannot be built makes TryGet throw; it does not return false.
        // The message names the template file at fault.
        var e = Assert.Throws<SceneFormatException>(() => library.TryGet("Junk", out _));
        Assert.Contains("Junk.json is not valid JSON", e.Message);
    }

    public void Dispose() => _h.Dispose();
}
