using System.Text.Json.Nodes;
using Glimmerkin.Platform.Ui;
using Glimmerkin.Screens;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Screens;

/// <summary>The tip body's scrollbar shows only while the tip's text is taller than its view.</summary>
[Collection("AppStatics")]
public sealed class TipScrollbarTests
{
    private const string Pager = "KrellixGuide0";
    private const string TipScroll = "Canvas/SafePanel/ContentPanel/TipScroll";

    private static string[] ShippedTips()
    {
        // The layout names the content file that holds the words.
        var root = JsonNode.Parse(File.ReadAllText(AppRig.SceneFile(Pager)))!;
        var fields = root["objects"]![1]!["behaviors"]![0]!["fields"]!;
        var content = JsonNode.Parse(File.ReadAllText(Path.Combine(RepoPaths.Assets, (string)fields["Tips"]!["content"]!)))!;
        return content.AsArray().Select(t => (string)t!).ToArray();
    }

    private static string Tip(string which)
    {
        var byLength = ShippedTips().OrderBy(t => t.Length).ToArray();
        return which switch
        {
            "shortest" => byLength[0],
            "longest" => byLength[^1],
            _ => string.Join(" ", Enumerable.Repeat(byLength[^1], 3)),
        };
    }

    [Theory]
    [InlineData("shortest", false)]
    [InlineData("longest", false)]
    [InlineData("three times the longest", true)]
    public void The_scrollbar_shows_only_when_the_tip_overflows(string which, bool shown)
    {
        using var rig = new AppRig(fakes: true, knownTheme: true, modules: [new UiModule()]);
        rig.UseEdited(Pager, nameof(KrellixGuideContoller), f =>
        {
            f["Tips"] = new JsonArray(Tip(which));
            f["GuideImages"] = new JsonArray("tips/tip01.png");
        });
        KrellixGuideContoller.scenecounterKrlx = 0;
        rig.Open(Pager);
        rig.Frames(2);

        var bar = rig.Node(TipScroll + "/Scrollbar");
        Assert.Equal(shown, bar.ActiveSelf);
        var view = UiLayout.CanvasRectOf(rig.Node(TipScroll));
        var viewport = UiLayout.CanvasRectOf(rig.Node(TipScroll + "/Viewport"));
        if (shown)
        {
            // The text keeps clear of the bar, and the handle tells how much of it is in view.
            Assert.True(viewport.Right <= UiLayout.CanvasRectOf(bar).X, $"the text at {viewport} runs under the bar");
            Assert.InRange(bar.Find<Scrollbar>()!.Size, 0.05f, 0.6f);
        }
        else
        {
            // Without the bar the text takes the whole width.
            Assert.Equal(view.Right, viewport.Right, 0.5f);
        }
    }
}
