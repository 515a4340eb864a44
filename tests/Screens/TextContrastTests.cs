using System.Text.Json.Nodes;
using Glimmerkin.App;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;
using Glimmerkin.Platform.Ui;
using Glimmerkin.Tests.Device;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Screens;

/// <summary>
/// Every text of every shipped screen, on the theme of each palette entry, stands out from what
/// is drawn behind it by 4.5 : 1, worked out from the frame's own drawing as `expect contrast`
/// does. Each screen is looked at as it opens and with each of its hidden parts shown (dialogs,
/// panels, the rate-us dialog with its thanks).
/// </summary>
[Collection("AppStatics")]
public sealed class TextContrastTests
{
    /// <summary>The contrast body text needs (the accessibility guidelines' level).</summary>
    internal const double Readable = 4.5;

    public static TheoryData<string, int> ScenesAndPaletteEntries()
    {
        var data = new TheoryData<string, int>();
        foreach (var scene in BuildScenes())
            for (var i = 0; i < 9; i++) data.Add(scene, i);
        return data;
    }

    private static IEnumerable<string> BuildScenes() =>
        JsonNode.Parse(File.ReadAllText(AppRig.SceneFile("build")))!["scenes"]!.AsArray().Select(s => (string)s!);

    [Theory]
    [MemberData(nameof(ScenesAndPaletteEntries))]
    public void Every_text_reads_on_the_theme(string scene, int entry)
    {
        using var rig = Themed(entry, out var colour);
        rig.Open(scene);
        var faults = new List<string>();
        Look(rig, "as it opens", faults);
        foreach (var hidden in HiddenParts(rig))
        {
            var shown = ShowWithAncestors(hidden);
            Look(rig, $"with {hidden.Path} shown", faults);
            foreach (var n in Enumerable.Reverse(shown)) n.SetActive(false);
        }
        Assert.True(faults.Count == 0, $"{scene} on {colour}:\n" + string.Join("\n", faults));
    }

    [Theory]
    [InlineData(0)] [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)]
    [InlineData(5)] [InlineData(6)] [InlineData(7)] [InlineData(8)]
    public void The_start_up_title_reads_on_every_start_up_colour(int entry)
    {
        using var rig = new AppRig(fakes: true, modules: [new UiModule()]);
        rig.Open("Startup");
        var loading = rig.Runtime.FindAll<Loading>().Single();
        loading.cam!.BackgroundColor = loading.HexToColor(loading.hexcolors[entry]).WithAlpha(1f);
        var faults = ExpectContrastStep.Check(UiSystem.For(rig.Runtime)!, Readable);
        Assert.True(faults.Count == 0, $"start-up colour {loading.hexcolors[entry]}:\n" + string.Join("\n", faults.Select(Describe)));
    }

    /// <summary>
    /// The page dots under the tip card stand out as shapes (3 : 1) from the themed background, the
    /// one on show and the others; on a light background (a re-skin) they turn dark.
    /// </summary>
    [Theory]
    [InlineData(0)] [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)]
    [InlineData(5)] [InlineData(6)] [InlineData(7)] [InlineData(8)]
    public void The_page_dots_stand_out_on_the_theme(int entry)
    {
        using var rig = Themed(entry, out var colour);
        rig.Open("KrellixGuide0");
        var ui = UiSystem.For(rig.Runtime)!;
        var dots = rig.Runtime.FindAll<PageDots>().Single();
        Assert.True(dots.Count > 1);
        Look(colour);
        var camera = rig.Runtime.FindAll<Camera>().Single(c => c.IsActiveAndEnabled);
        camera.BackgroundColor = Rgba.FromBytes(234, 246, 255);
        Look("a light background");

        void Look(string on)
        {
            var page = new PaintedPage(ui.CanvasSize);
            ui.DrawFrame(page);
            for (var i = 0; i < dots.Count; i++)
            {
                var (fill, behind) = page.FillAndBehind(UiLayout.CanvasRectOf(dots.Node.FindChild(PageDots.DotName(i))!));
                var ratio = Contrast.Ratio(fill, behind);
                Assert.True(ratio >= 3, $"on {on} dot {i + 1} is {Contrast.Hex(fill)} on {Contrast.Hex(behind)}: {ratio:0.00}");
            }
        }
    }

    private static AppRig Themed(int entry, out string colour)
    {
        var rig = new AppRig(fakes: true, modules: [new UiModule()]);
        rig.Open("Startup");
        colour = rig.Runtime.FindAll<Loading>().Single().hexcolors[entry];
        // The theme as a later launch derives it from the stored colour.
        rig.Runtime.Store.SetText("color", colour);
        rig.Open("Startup");
        return rig;
    }

    private static void Look(AppRig rig, string when, List<string> faults)
    {
        foreach (var t in ExpectContrastStep.Check(UiSystem.For(rig.Runtime)!, Readable))
            faults.Add($"{when}: {Describe(t)}");
    }

    internal static string Describe(DrawnText t) =>
        $"{t.Element} \"{t.Text}\" ink {Contrast.Hex(t.Ink)} on {Contrast.Hex(t.Background)}: {t.Ratio:0.00}";

    /// <summary>The switched-off objects of the screen that hold text (dialogs, panels, thanks), each once.</summary>
    private static List<SceneNode> HiddenParts(AppRig rig) =>
        rig.Runtime.Roots.SelectMany(r => r.SelfAndDescendants())
            .Where(n => !n.ActiveSelf && n.SelfAndDescendants().Any(d => d.Find<UiText>() is { Text.Length: > 0 }))
            .ToList();

    private static List<SceneNode> ShowWithAncestors(SceneNode node)
    {
        var shown = new List<SceneNode>();
        for (var n = node; n is not null; n = n.Parent)
            if (!n.ActiveSelf) shown.Add(n);
        foreach (var n in Enumerable.Reverse(shown)) n.SetActive(true);
        return shown;
    }
}
