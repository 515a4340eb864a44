/*
 * Checks the shipped scene files as data, without running an engine: Parse reads a file into a
 * SceneDefinition, and Instantiate turns that into nodes whose behaviors can be inspected. One
 * group of tests breaks the guide scene's fields in memory and expects parsing itself to fail with
 * a precise message. The others look at the tips, their pictures and the fit of the texts, which
 * TextFit estimates from character counts.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Ui;
using Glimmerkin.Screens;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Screens;

public class ScreenLayoutTests
{
    private static readonly string[] ShippedScenes = { "GdprUpdated", "KrellixGuide0", "KrellixFinal", "NoInternet", "GuideMenu" };

    private static SceneDefinition Parse(string scene) =>
        SceneDefinition.Parse(scene, File.ReadAllText(AppRig.SceneFile(scene)), AppRig.SceneFile(scene), RepoPaths.Assets, TestBehaviors.Registry);

    [Fact]
    public void EveryShippedScreenParsesAndItsButtonsReachTheirOperations()
    {
        foreach (var scene in ShippedScenes)
        {
            var roots = Parse(scene).Instantiate();
            var buttons = roots.SelectMany(r => r.SelfAndDescendants()).SelectMany(n => n.FindAll<UiButton>()).ToList();
            // Assert.All passes on an empty list, so a scene without buttons has to be ruled out
            // first.
            Assert.NotEmpty(buttons);
            Assert.All(buttons, b => Assert.NotEmpty(b.OnClick));
        }
    }

    /// <summary>
    /// Each row holds the field the error must name, the edit that breaks it, and a part of the
    /// expected reason. The last row depends on the shipped content: removing index 9 leaves 9
    /// pictures for 10 tips, so changing the number of tips means changing this row.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string> BrokenGuides => new()
    {
        { "KrellixGuideContoller.Maincam", f => f.Remove("Maincam"), "is required" },
        { "KrellixGuideContoller.scroll_handler", f => f.Remove("scroll_handler"), "is required" },
        { "KrellixGuideContoller.ContentText", f => f["ContentText"] = null, "is required" },
        { "KrellixGuideContoller.Tips", f => f["Tips"] = new JsonArray(), "at least one tip" },
        { "KrellixGuideContoller.Tips[3]", f => f["Tips"] = new JsonArray("One", "Two", "Three", null), "every tip needs a text" },
        { "KrellixGuideContoller.GuideImages", f => f["GuideImages"]!.AsArray().RemoveAt(9), "holds 9 pictures for 10 tips" },
    };

    [Theory]
    [MemberData(nameof(BrokenGuides))]
    public void ABrokenGuideLayoutFailsWhenItsSceneIsReadNamingSceneObjectAndField(string field, Action<JsonObject> breakIt, string reason)
    {
        var json = AppRig.EditedScene("KrellixGuide0", nameof(KrellixGuideContoller), breakIt);

        // Instantiate is not called: the fault must surface while the scene is read, before a node
        // exists.
        var e = Assert.Throws<SceneFormatException>(() => SceneDefinition.Parse("KrellixGuide0", json, "KrellixGuide0.json", RepoPaths.Assets, TestBehaviors.Registry));

        Assert.Contains("KrellixGuide0.json", e.Message);
        Assert.Contains("object 'Canvas'", e.Message);
        Assert.Contains($"field '{field}'", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void AMissingTipPictureFailsWithItsName()
    {
        var json = AppRig.EditedScene("KrellixGuide0", nameof(KrellixGuideContoller), f => f["GuideImages"]![0] = "tips/nowhere.png");
        var e = Assert.Throws<SceneFormatException>(() => SceneDefinition.Parse("KrellixGuide0", json, "KrellixGuide0.json", RepoPaths.Assets, TestBehaviors.Registry));
        Assert.Contains("GuideImages[0]", e.Message);
        Assert.Contains("tips/nowhere.png", e.Message);
    }

    [Fact]
    public void EveryTipHasItsOwnIllustration()
    {
        // Single demands exactly one guide controller in the scene; a second one would make this
        // throw.
        var guide = Parse("KrellixGuide0").Instantiate().SelectMany(r => r.SelfAndDescendants()).Select(n => n.Find<KrellixGuideContoller>()).Single(g => g is not null)!;
        Assert.True(guide.Tips.Length >= 8);
        // A shared picture lowers the distinct count: ten tips with two using the same file give
        // 9, not 10.
        Assert.Equal(guide.Tips.Length, guide.GuideImages.Select(p => p.AssetName).Distinct().Count());
        Assert.All(guide.GuideImages, p => Assert.True(p.Width >= 600 && p.Height >= 300, $"{p} is {p.Width}×{p.Height}"));
        // The title comes in through the placeholder, so another game needs only another title.
        Assert.Contains(guide.Tips, t => t.Contains(KrellixGuideContoller.Placeholder));
        Assert.All(guide.Tips, t => Assert.DoesNotContain("Glimmerkin Mod", t));
    }

    [Fact]
    public void TheTipTextsLiveInAContentFileBesideTheLayout()
    {
        var guide = Parse("KrellixGuide0").Instantiate().SelectMany(r => r.SelfAndDescendants()).Select(n => n.Find<KrellixGuideContoller>()).Single(g => g is not null)!;
        var layout = File.ReadAllText(AppRig.SceneFile("KrellixGuide0"));
        var words = File.ReadAllText(Path.Combine(RepoPaths.Assets, "scenes", "KrellixGuide0.tips.json"));

        // The first 30 characters serve as a sample of the tip. The slice throws on a shorter
        // text, so each tip must have at least that many.
        Assert.All(guide.Tips, t => Assert.DoesNotContain(t[..30], layout));
        // Serializing first gives the text the escapes it has in JSON. The slice starts with the
        // opening quote, so it covers 29 characters of the escaped tip.
        Assert.All(guide.Tips, t => Assert.Contains(System.Text.Json.JsonSerializer.Serialize(t, System.Text.Json.JsonSerializerOptions.Web)[..30], words));
    }

    // The window letterboxes the reference canvas, so every window size shows this one layout;
    // the shorter canvas stands for a phone whose notch trims the safe area.
    public static TheoryData<int> CanvasHeights => new() { 1920, 1780 };

    [Theory]
    [MemberData(nameof(CanvasHeights))]
    public void EveryTextFitsItsBoxAndEveryTipFitsTheTipBody(int height)
    {
        var canvas = new Vector2(1080, height);
        // Problems are collected over all scenes and asserted once at the end, so a single run
        // lists every text that does not fit.
        var problems = new List<string>();
        foreach (var scene in ShippedScenes)
        {
            foreach (var node in Parse(scene).Instantiate().SelectMany(r => r.SelfAndDescendants()))
            {
                var text = node.Find<UiText>();
                // A null from TextFit.Problem means the text fits. Empty texts are passed over, as
                // are those with FitHeight, whose box grows with them.
                if (text is not null && text.Text.Length > 0 && !text.FitHeight && TextFit.Problem(text, text.Text, canvas) is { } p)
                    problems.Add($"{scene}/{node.Path}: {p}");
                if (node.Find<KrellixGuideContoller>() is { } guide)
                {
                    // The check above sees only the text stored in the layout, so each tip's body
                    // and heading is built here with the game name and measured in the same boxes.
                    // Heading takes the zero-based index; the messages count from 1.
                    for (var i = 0; i < guide.Tips.Length; i++)
                    {
                        // A body that grows with its text sits in a scroll view: only its headings must fit.
                        if (!guide.ContentText!.FitHeight && TextFit.Problem(guide.ContentText!, KrellixGuideContoller.Body(guide.Tips[i], guide.Game_name), canvas) is { } b)
                            problems.Add($"tip {i + 1}: {b}");
                        if (TextFit.Problem(guide.tip!, KrellixGuideContoller.Heading(guide.Game_name, i), canvas) is { } h)
                            problems.Add($"heading {i + 1}: {h}");
                    }
                }
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void TheTextMeasureWrapsByWords()
    {
        // 0.5 em per character: at size 10 a box 50 wide holds 10 characters.
        Assert.Equal(1, TextFit.Lines("aaaa bbbbb", 10, 50));
        // Four letters, a space and six letters make 11 characters, one too many, so the second
        // word moves to a new line.
        Assert.Equal(2, TextFit.Lines("aaaa bbbbbb", 10, 50));
        // The empty line between the two breaks counts as a line of its own.
        Assert.Equal(3, TextFit.Lines("aaaa\n\nbbbb", 10, 50));
        // A single word of 11 characters cannot be wrapped into a box for 10, which is reported as
        // null instead of a line count.
        Assert.Null(TextFit.Lines("aaaaaaaaaaa", 10, 50));
    }
}
