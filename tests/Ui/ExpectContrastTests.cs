using System.Numerics;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;

namespace Glimmerkin.Tests.Ui;

/// <summary>
/// `expect contrast MIN` works from the frame's own drawing, headless: the colour behind a text
/// is what the layers under it blend to, overlays count, what is clipped away or dimmed does not,
/// and a failure names the element, its ink, its background and the ratio.
/// </summary>
public class ExpectContrastTests
{
    private static string Scene(string textFields, string panelTint = "#808080", string extra = "") => $$$"""
        {"objects":[
          {"name":"Cam","behaviors":[{"type":"Camera","fields":{"BackgroundColor":"#000000"}}]},
          {"name":"Screen","children":[
            {"name":"Panel","behaviors":[
              {"type":"RectBox","fields":{"AnchorMin":[0,0.5],"AnchorMax":[1,1]}},
              {"type":"UiImage","fields":{"Tint":"{{{panelTint}}}"}}],
             "children":[
              {"name":"Label","behaviors":[
                {"type":"RectBox","fields":{"OffsetMin":[40,40],"OffsetMax":[-40,-40]}},
                {"type":"UiText","fields":{"Text":"Readable?","FontSize":60{{{textFields}}}}}]}]}
            {{{extra}}}
          ]}]}
        """;

    [Theory]
    // Grey on grey, its ink fixed: fails, and says what and where.
    [InlineData(",\"Color\":\"#9a9a9a\",\"AutoInk\":false", "#808080", false)]
    // The same text following its background: dark ink on the light grey.
    [InlineData(",\"Color\":\"#9a9a9a\"", "#808080", true)]
    // White on a half-transparent white over black: the blend (#808080) is what counts.
    [InlineData(",\"Color\":\"#ffffff\",\"AutoInk\":false", "#ffffff80", false)]
    [InlineData(",\"Color\":\"#ffffff\",\"AutoInk\":false", "#ffffff20", true)]
    public void The_colour_behind_a_text_is_what_its_layers_blend_to(string textFields, string panelTint, bool passes)
    {
        using var rig = new UiRig(Scene(textFields, panelTint), new Vector2(1000, 2000));
        var run = () => rig.RunScript("expect contrast 4.5");
        if (passes)
        {
            run();
            return;
        }
        var failure = Assert.Throws<ScriptFailure>(run);
        Assert.Contains("Screen/Panel/Label", failure.Message);
        Assert.Contains("ink #", failure.Message);
        Assert.Contains(" on #", failure.Message);
        Assert.Matches(@": \d\.\d\d : 1", failure.Message);
    }

    [Fact]
    public void A_dimmed_control_is_left_out_and_an_overlay_is_checked()
    {
        const string more = """
            ,{"name":"Off","behaviors":[
              {"type":"RectBox","fields":{"AnchorMin":[0,0],"AnchorMax":[1,0.2]}},
              {"type":"UiImage","fields":{"Tint":"#808080"}},
              {"type":"UiButton","fields":{"Interactable":false}}],
             "children":[{"name":"Label","behaviors":[{"type":"RectBox"},{"type":"UiText","fields":{"Text":"Later","Color":"#9a9a9a","AutoInk":false}}]}]}
            """;
        using var rig = new UiRig(Scene(",\"Color\":\"#000000\"", extra: more), new Vector2(1000, 2000));
        rig.RunScript("expect contrast 4.5");

        var overlays = new OverlayStack();
        overlays.Add(new GreyNote());
        rig.Runtime.Services.Set(overlays);
        var failure = Assert.Throws<ScriptFailure>(() => rig.RunScript("expect contrast 3"));
        Assert.Contains("\"Note\" (\"Note\") ink #777777 on #666666", failure.Message);
    }

    [Theory]
    [InlineData("0.5")]
    [InlineData("22")]
    [InlineData("high")]
    public void A_ratio_outside_1_to_21_is_refused_before_the_run(string min)
    {
        using var rig = new UiRig(Scene(""), new Vector2(1000, 2000));
        var e = Assert.ThrowsAny<Exception>(() => rig.RunScript($"expect contrast {min}"));
        Assert.Contains("MIN must be a contrast ratio from 1 to 21", e.Message);
    }

    /// <summary>An overlay with a grey note on a grey pill.</summary>
    private sealed class GreyNote : IOverlay
    {
        public int Layer => 1;
        public bool IsVisible => true;
        public bool CoversApp => false;

        public void Draw(IRenderer renderer, FrameClock clock)
        {
            renderer.FillRect(new RectF(100, 1500, 800, 200), Rgba.FromBytes(0x66, 0x66, 0x66), 40);
            renderer.DrawTextLine("Note", new Vector2(400, 1570), 60, Rgba.FromBytes(0x77, 0x77, 0x77));
        }
    }
}
