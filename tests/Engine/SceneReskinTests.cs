/*
 * Checks, on the shipped assets, that a style edited in a template file reaches the buttons built
 * from it, and that the colours a scene leaves to the theme are the ones its running screen
 * paints. The first test copies the assets to a temporary folder, edits templates there, and only
 * then opens a SceneLibrary on the copy, with a second library on the untouched assets as the
 * baseline. The second test opens each guide screen in an AppRig and compares live nodes with the
 * scene's ColorRoles.
 */
using System.Text.Json.Nodes;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Ui;
using Glimmerkin.Tests.Screens;

using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Engine;

/// <summary>The shipped scenes as a re-skinner meets them: styles in templates, themed colours by role.</summary>
[Collection("AppStatics")]
public sealed class SceneReskinTests : IDisposable
{
    private static readonly string[] GuideScreens = { "GdprUpdated", "KrellixGuide0", "KrellixFinal", "NoInternet", "GuideMenu" };
    private static readonly Rgba Green = Rgba.FromBytes(0, 255, 0, 255);

    /// <summary>
    /// xUnit builds a new instance for each test case, so each case has a folder of its own and the
    /// edits stay out of the shipped assets.
    /// </summary>
    private readonly string _assets = Directory.CreateTempSubdirectory("glimmerkin-reskin-").FullName;

    // Behaviour classes are found among loaded assemblies; make sure the app's are.
    static SceneReskinTests() => _ = new[] { typeof(Glimmerkin.App.Loading), typeof(Glimmerkin.Screens.GoToScene), typeof(Glimmerkin.Ads.AllAds) };

    [Fact]
    public void OneEditedButtonTemplateRestylesEveryButtonOfTheGuide()
    {
        Copy(RepoPaths.Assets, _assets);
        // The indexes are positions in Button.json: the root's second behaviour, and the second
        // behaviour of its first child. Reordering either list there sends the edit elsewhere.
        Edit("Button", t =>
        {
            t["behaviors"]![1]!["fields"]!["CornerRadius"] = 12;
            t["children"]![0]!["behaviors"]![1]!["fields"]!["Color"] = "#00ff00";
        });
        Edit("ThemedButton", t => t["behaviors"]![0]!["fields"]!["Tint"] = "#00ff00");
        var library = new SceneLibrary(Path.Combine(_assets, "scenes"), Glimmerkin.Tests.Support.TestBehaviors.Registry);

        // The menu's two big entries are cards (MenuCard), not buttons.
        var buttons = GuideScreens.SelectMany(s => Buttons(library, s).Select(b => (Scene: s, Button: b)))
            .Where(b => b.Button.Node.Name is not ("ReadTips" or "PlayGame")).ToList();
        var shipped = new SceneLibrary(Path.Combine(RepoPaths.Assets, "scenes"), Glimmerkin.Tests.Support.TestBehaviors.Registry);

        // Assert.All passes on an empty list, so the count proves there was something to check.
        // Adding a button to a guide screen means changing this number.
        Assert.Equal(14, buttons.Count);
        Assert.All(buttons, b =>
        {
            var node = b.Button.Node;
            Assert.Equal(12, node.Find<UiImage>()!.CornerRadius);
            // A themed button takes the template's colour; a button with a colour of its own keeps it
            // (so does the label of a primary button, whose light face has dark ink).
            Assert.True(shipped.TryGet(b.Scene, out var original));
            // The edits change field values only, so a node's path is the same in both libraries
            // and can be looked up in the shipped scene.
            var themed = original.ColorRoles.Any(r => r.ObjectPath == node.Path && r.Role == SceneColorRole.ThemePanel);
            var shippedNode = original.Instantiate().SelectMany(r => r.SelfAndDescendants()).Single(n => n.Path == node.Path);
            var ownTint = shippedNode.Find<UiImage>()!.Tint;
            var ownInk = shippedNode.FindChild("Label")!.Find<UiText>()!.Color;
            // White shipped ink means the label uses the template's colour and must now be green;
            // any other ink must come through unchanged.
            Assert.Equal(ownInk == Rgba.White ? Green : ownInk, node.FindChild("Label")!.Find<UiText>()!.Color);
            Assert.Equal(themed ? Green : ownTint, node.Find<UiImage>()!.Tint);
        });
        Assert.Contains(buttons, b => b.Button.Node.Path == "Canvas/SafePanel/CloseButton" && b.Button.Node.Find<UiImage>()!.Tint == Rgba.FromBytes(0xf9, 0x41, 0x44, 255));
        // The demo's and the advert layer's buttons have styles of their own; the rate-us dialog's
        // Submit is a primary button like the guide's.
        var startup = Buttons(library, "Startup").ToList();
        Assert.Equal(12, startup.Single(b => b.Node.Name == "BtnRateSubmit").Node.Find<UiImage>()!.CornerRadius);
        Assert.All(Buttons(library, "Demo").Concat(startup.Where(b => b.Node.Name != "BtnRateSubmit")),
            b => Assert.NotEqual(12, b.Node.Find<UiImage>()!.CornerRadius));
    }

    [Theory]
    [InlineData("GdprUpdated")]
    [InlineData("KrellixGuide0")]
    [InlineData("KrellixFinal")]
    [InlineData("NoInternet")]
    [InlineData("GuideMenu")]
    public void TheColoursLeftToTheThemeAreExactlyThoseTheScreenPaints(string scene)
    {
        using var rig = new AppRig(knownTheme: true);
        rig.Runtime.Scenes.TryGet(scene, out var definition);
        rig.Open(scene);

        // Reads the roles back from the screen: an image tinted Darker2 counts as ThemePanel, a
        // camera cleared to Darker as ThemeBackground. Each matching component gives one entry.
        var painted = rig.Runtime.Roots.SelectMany(r => r.SelfAndDescendants()).SelectMany(n =>
            n.FindAll<UiImage>().Where(i => i.Tint == AppRig.Darker2).Select(_ => (n.Path, SceneColorRole.ThemePanel)).Concat(
            n.FindAll<Camera>().Where(c => c.BackgroundColor == AppRig.Darker).Select(_ => (n.Path, SceneColorRole.ThemeBackground))));

        // Both sides are sorted because only the content matters, not the order. A missing, extra
        // or repeated entry still fails.
        Assert.Equal(definition.ColorRoles.Select(r => (r.ObjectPath, r.Role)).Order(), painted.Order());
    }

    private static IEnumerable<UiButton> Buttons(SceneLibrary library, string scene)
    {
        Assert.True(library.TryGet(scene, out var definition));
        return definition.Instantiate().SelectMany(r => r.SelfAndDescendants()).SelectMany(n => n.FindAll<UiButton>());
    }

    /// <summary>
    /// Parses the copied template, lets the callback change the tree in place and writes it back.
    /// Call it before a library reads that template.
    /// </summary>
    private void Edit(string template, Action<JsonNode> edit)
    {
        var file = Path.Combine(_assets, SceneTemplates.FolderName, template + ".json");
        var json = JsonNode.Parse(File.ReadAllText(file))!;
        edit(json);
        File.WriteAllText(file, json.ToJsonString());
    }

    private static void Copy(string from, string to)
    {
        // Folders come first because File.Copy does not create missing ones. Existing files are
        // not overwritten, so the target must not hold the same files already.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, to));
    }

    public void Dispose()
    {
        try { Directory.Delete(_assets, recursive: true); }
        catch (IOException) { }
    }
}
