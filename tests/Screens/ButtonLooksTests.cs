using System.Text.Json.Nodes;
using Glimmerkin.App;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;
using Glimmerkin.Platform.Ui;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Screens;

/// <summary>
/// Every button of every screen, painted with each palette entry's theme as the screens paint it:
/// its text stands out from what lies under it by at least 4.5 : 1 (the accessibility guidelines'
/// level for body text) in its normal, hover and pressed looks, and the looks differ from each other.
/// Hidden parts (dialogs, panels) are shown for the check, and every button is checked as interactable.
/// </summary>
[Collection("AppStatics")]
public sealed class ButtonLooksTests
{
    private const double TextContrast = 4.5;
    /// <summary>Two looks of a button must differ at least this much in contrast to be told apart at a glance.</summary>
    private const double LookStep = 1.1;
    /// <summary>A dimmed button's text keeps at most its normal contrast divided by this.</summary>
    private const double DimmedFade = 1.5;

    private enum Look { Normal, Hover, Pressed, Dimmed }

    public static TheoryData<int> PaletteEntries()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < 9; i++) data.Add(i);
        return data;
    }

    private static IEnumerable<string> BuildScenes() =>
        JsonNode.Parse(File.ReadAllText(AppRig.SceneFile("build")))!["scenes"]!.AsArray().Select(s => (string)s!);

    [Theory]
    [MemberData(nameof(PaletteEntries))]
    public void Button_text_is_clear_and_the_looks_differ_on_the_theme_of_palette_entry(int entry)
    {
        using var rig = new AppRig(fakes: true, modules: [new UiModule()]);
        rig.Open("Startup");
        var colour = rig.Runtime.FindAll<Loading>().Single().hexcolors[entry];
        // The theme as a later launch derives it from the stored colour.
        rig.Runtime.Store.SetText("color", colour);
        rig.Open("Startup");

        var probe = new ColourProbe(UiSystem.For(rig.Runtime)!.CanvasSize);
        var faults = new List<string>();
        var checkedTexts = 0;
        foreach (var scene in BuildScenes())
        {
            rig.Open(scene);
            var buttons = rig.Runtime.Roots.SelectMany(r => r.SelfAndDescendants())
                .Select(n => n.Find<UiButton>()).OfType<UiButton>().Where(b => b.OnClick.Count > 0).ToList();
            foreach (var button in buttons)
            {
                var looks = Enum.GetValues<Look>().ToDictionary(l => l, l => Paint(rig, probe, button, l));
                var where = $"{scene} {button.Node.Path}";
                if (looks[Look.Normal].Count == 0) continue; // a picture-only button (the rating stars)
                foreach (var look in new[] { Look.Normal, Look.Hover, Look.Pressed })
                    foreach (var (text, contrast, _, overPicture) in looks[look])
                    {
                        checkedTexts++;
                        if (overPicture) faults.Add($"{where} '{text}' ({look}): lies over a picture");
                        else if (contrast < TextContrast) faults.Add($"{where} '{text}' ({look}): contrast {contrast:0.00}");
                    }
                var face = looks.ToDictionary(kv => kv.Key, kv => kv.Value[0].Face);
                foreach (var (a, b) in new[] { (Look.Normal, Look.Hover), (Look.Hover, Look.Pressed) })
                {
                    var step = Contrast.Ratio(face[a], face[b]);
                    if (step < LookStep) faults.Add($"{where}: {a} and {b} look alike ({face[a]} and {face[b]}, {step:0.00})");
                }
                // A dimmed button fades: its text stands out much less than when it can be pressed.
                var (normal, dimmed) = (looks[Look.Normal].Min(t => t.Contrast), looks[Look.Dimmed].Min(t => t.Contrast));
                if (dimmed > normal / DimmedFade) faults.Add($"{where}: the dimmed text keeps contrast {dimmed:0.00} of {normal:0.00}");
            }
        }

        Assert.True(checkedTexts > 0, "no button text was checked");
        Assert.True(faults.Count == 0, $"theme {colour}:\n" + string.Join("\n", faults));
    }

    /// <summary>
    /// The button's texts as drawn in <paramref name="look"/>: each line's worst contrast over its
    /// background, and the background under the first one (the button's face).
    /// </summary>
    private static List<(string Text, double Contrast, Rgba Face, bool OverPicture)> Paint(AppRig rig, ColourProbe probe, UiButton button, Look look)
    {
        var hidden = new List<SceneNode>();
        for (var n = button.Node; n is not null; n = n.Parent)
            if (!n.ActiveSelf) hidden.Add(n);
        foreach (var n in hidden) n.SetActive(true);
        var interactable = button.Interactable;
        button.Interactable = look != Look.Dimmed;
        button.IsHovered = look is Look.Hover or Look.Pressed;
        button.IsPressed = look == Look.Pressed;
        try
        {
            var ui = UiSystem.For(rig.Runtime)!;
            ui.RefreshLayout();
            var camera = rig.Runtime.FindAll<Camera>().FirstOrDefault(c => c.IsActiveAndEnabled);
            probe.BeginFrame(camera?.BackgroundColor ?? Rgba.Black);
            ui.Paint(probe);

            var result = new List<(string, double, Rgba, bool)>();
            foreach (var text in TextsOf(button))
            {
                var box = UiLayout.CanvasRectOf(text.Node);
                foreach (var line in probe.Lines.Where(l => text.Text.Contains(l.Text) && Inside(l.Box, box)))
                {
                    var worst = line.Backgrounds.Min(bg => Contrast.Ratio(Contrast.Over(bg, line.Ink), bg));
                    result.Add((line.Text, worst, line.Backgrounds[1], line.OverPicture));
                }
            }
            return result;
        }
        finally
        {
            button.IsHovered = false;
            button.IsPressed = false;
            button.Interactable = interactable;
            foreach (var n in Enumerable.Reverse(hidden)) n.SetActive(false);
        }
    }

    /// <summary>The shown texts of a button, leaving out those of buttons inside it.</summary>
    private static IEnumerable<UiText> TextsOf(UiButton button)
    {
        var stack = new Stack<SceneNode>([button.Node]);
        while (stack.Count > 0)
        {
            var node = stack.Pop();
            if (!node.ActiveSelf) continue;
            if (node.Find<UiText>() is { Text.Length: > 0, Enabled: true } text) yield return text;
            foreach (var child in node.Children)
                if (child.Find<UiButton>() is null) stack.Push(child);
        }
    }

    private static bool Inside(RectF line, RectF box) =>
        line.X >= box.X - 1f && line.Y >= box.Y - 1f && line.X <= box.Right + 1f && line.Y <= box.Bottom + 1f;
}
