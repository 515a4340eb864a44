/*
 * Checks how text is broken into lines, placed in its box and sized to fit, and which draw calls
 * one frame of a UI tree sends. The two layout tests call TextLayout directly with the Measure
 * function, so their numbers rest on a fixed character width. The later tests load a scene from
 * JSON into a UiRig, step it with Frame, and read back either a box's CanvasRect or the strings a
 * RecordingRenderer kept. Scene anchors count y from the bottom, while the checked rectangles
 * count it from the top, so an anchor range of 0.5 to 1 is the upper half.
 */
using System.Numerics;
using Glimmerkin.Platform.Render;
using Glimmerkin.Platform.Ui;

namespace Glimmerkin.Tests.Ui;

public class TextAndDrawingTests
{
    // NullRenderer measures half an em per character: at size 20 a character is 10 px wide.
    private static readonly Func<string, float, Vector2> Measure = new NullRenderer(UiLayout.ReferenceCanvas).MeasureText;

    /// <summary>
    /// With 10 px a character, "hello world" needs 110 px and breaks at a width of 100, while
    /// "world foo" needs 90 and stays whole. A line as wide as the limit still fits: twelve
    /// characters in 120 px. A word too long for a line is cut at the limit, a line break in the
    /// text holds even when it leaves an empty line, and empty text gives one empty line or none,
    /// as the join cannot tell them apart.
    /// </summary>
    [Theory]
    [InlineData("hello world foo", 100f, true, "hello|world foo")]
    [InlineData("one two three four", 90f, true, "one two|three|four")]
    [InlineData("first\nsecond line here", 100f, true, "first|second|line here")]
    [InlineData("abcdefghijklmnop", 100f, true, "abcdefghij|klmnop")]
    [InlineData("fits exactly", 120f, true, "fits exactly")]
    [InlineData("no wrapping at all here", 50f, false, "no wrapping at all here")]
    [InlineData("a\n\nb", 100f, true, "a||b")]
    [InlineData("", 100f, true, "")]
    public void Text_wraps_at_spaces_to_the_measured_width(string text, float width, bool wrap, string expected)
    {
        Assert.Equal(expected, string.Join("|", TextLayout.Lines(text, 20f, width, wrap, Measure)));
    }

    /// <summary>
    /// "abc" is 30 px wide in a box of 730 by 575, so the free space is 700 by 550. Center takes
    /// half of each, 350 and 275, and BottomRight takes it all.
    /// </summary>
    [Theory]
    [InlineData("TopLeft", 0f, 0f)]
    [InlineData("Center", 350f, 275f)]
    [InlineData("BottomRight", 700f, 550f)]
    public void Lines_are_placed_by_the_alignment_inside_the_margin(string align, float x, float y)
    {
        var text = new UiText { FontSize = 20, LineSpacing = 1.25f, Margin = 0, Align = Enum.Parse<TextAlign>(align) };
        var lines = TextLayout.Lines("abc", 20f, 1000f, true, Measure);
        var (_, at) = TextLayout.Place(lines, text, new RectF(0, 0, 730, 575), Measure).Single();
        // The block is 25 px high; the glyphs sit 2.5 px into their line.
        Assert.Equal(x, at.X, 2);
        // The inset is half of what the line spacing adds: (25 - 20) / 2 = 2.5.
        Assert.Equal(y + 2.5f, at.Y, 2);
    }

    [Fact]
    public void A_fitting_text_box_grows_to_hold_its_lines()
    {
        // The box starts 10 px high, hung from the top edge with its pivot there, so added height
        // goes downwards and its top stays at 0.
        using var rig = new UiRig("""
            {"objects":[{"name":"Body","behaviors":[
              {"type":"RectBox","fields":{"AnchorMin":[0,1],"AnchorMax":[1,1],"OffsetMin":[0,-10],"OffsetMax":[0,0],"Pivot":[0.5,1]}},
              {"type":"UiText","fields":{"Text":"aaaa bbbb cccc dddd","FontSize":20,"Margin":10,"FitHeight":true}}]}]}
            """, new Vector2(120, 1000));
        rig.Frame();
        // 100 px inside the margins holds "aaaa bbbb" and "cccc dddd": two lines of 25 px and two margins.
        LayoutTests.AssertRect(new RectF(0, 0, 120, 70), rig.Get<RectBox>("Body").CanvasRect);
        // Shorter text must shrink the box again after the next frame: one line of 25 px and two
        // margins of 10 make 45.
        rig.Get<UiText>("Body").Text = "aaaa";
        rig.Frame();
        Assert.Equal(45f, rig.Get<RectBox>("Body").CanvasRect.Height, 2);
    }

    [Fact]
    public void The_tree_draws_in_order_over_the_first_live_camera_hiding_inactive_parts_and_clipping_viewports()
    {
        var renderer = new RecordingRenderer(new Vector2(1000, 1000));
        // Each object tests one rule: Off has a disabled camera that must be passed over for Cam,
        // Gone is inactive and must draw nothing, and Dim cannot be pressed and must look faded.
        using var rig = new UiRig("""
            {"objects":[
              {"name":"Off","behaviors":[{"type":"Camera","enabled":false,"fields":{"BackgroundColor":"#ff0000"}}]},
              {"name":"Cam","behaviors":[{"type":"Camera","fields":{"BackgroundColor":"#336699"}}]},
              {"name":"Panel","behaviors":[
                {"type":"RectBox","fields":{"AnchorMin":[0,0.5],"AnchorMax":[1,1]}},
                {"type":"UiImage","fields":{"Tint":"#ffffff","CornerRadius":24}},
                {"type":"ScrollView","fields":{"Content":"Panel/Content"}}],
               "children":[
                {"name":"Gone","active":false,"behaviors":[{"type":"UiImage"}]},
                {"name":"Content","behaviors":[{"type":"RectBox"},{"type":"UiText","fields":{"Text":"hi","FontSize":20,"Color":"#000000"}}]}]},
              {"name":"Dim","behaviors":[
                {"type":"RectBox","fields":{"AnchorMin":[0,0],"AnchorMax":[0.5,0.5]}},
                {"type":"UiImage","fields":{"Tint":"#ffffff"}},
                {"type":"UiButton","fields":{"Interactable":false}}]}
            ]}
            """, renderer: renderer);
        rig.Frame();
        // The whole list is compared, so an extra, missing or reordered call fails. Panel's own
        // image comes before its clip, and the clip closes before the sibling Dim is drawn. The
        // background #336699 is 51, 102 and 153 out of 255, hence 0.2, 0.4 and 0.6.
        Assert.Equal(new[]
        {
            "begin 0.2,0.4,0.6,1",
            "fill 0,0,1000,500 1,1,1,1 r24",
            "clip 0,0,1000,500",
            "text 'hi' 0,3 0,0,0,1",
            "unclip",
            "fill 0,500,500,500 0.85,0.85,0.85,0.45 r0",
            "end",
        }, renderer.Calls);

        // Hover and press shade the button's image as it is drawn, leaving its tint alone.
        rig.Get<UiButton>("Dim").Interactable = true;
        // The point is the middle of Dim, which spans x 0 to 500 and y 500 to 1000.
        rig.Down(new Vector2(250, 750));
        Assert.Contains("fill 0,500,500,500 0.78,0.78,0.78,1 r0", renderer.Calls);
        Assert.Equal(1f, rig.Get<UiImage>("Dim").Tint.R);
    }

    [Fact]
    public void What_a_viewport_clips_away_entirely_is_not_sent_to_the_renderer()
    {
        var renderer = new RecordingRenderer(new Vector2(1000, 1000));
        // Content is the viewport's 100 px plus 400 more below it, so it runs from 0 to 500. Far
        // sits on its bottom edge, from 460 to 500. It has the only image in the scene, so a
        // single fill call would mean it was drawn.
        using var rig = new UiRig("""
            {"objects":[
              {"name":"Cam","behaviors":[{"type":"Camera"}]},
              {"name":"View","behaviors":[
                {"type":"RectBox","fields":{"AnchorMin":[0,0.9],"AnchorMax":[1,1]}},
                {"type":"ScrollView","fields":{"Content":"View/Content"}}],
               "children":[
                {"name":"Content","behaviors":[{"type":"RectBox","fields":{"AnchorMin":[0,0],"AnchorMax":[1,1],"OffsetMin":[0,-400]}},
                  {"type":"UiText","fields":{"Text":"one\ntwo\nthree\nfour\nfive","FontSize":40,"LineSpacing":1}}],
                 "children":[
                  {"name":"Far","behaviors":[{"type":"RectBox","fields":{"AnchorMin":[0,0],"AnchorMax":[1,0],"OffsetMax":[0,40]}},{"type":"UiImage"}]}]}]}
            ]}
            """, renderer: renderer);
        rig.Frame();

        // The viewport is 100 px tall: the first three lines (40 px each) reach into it, the rest and the far image do not.
        var texts = renderer.Calls.Where(c => c.StartsWith("text ", StringComparison.Ordinal)).ToList();
        // The third line spans 80 to 120 and is only partly visible, yet it must still be sent;
        // the fourth starts at 120, past the edge.
        Assert.Equal(3, texts.Count);
        Assert.DoesNotContain(renderer.Calls, c => c.StartsWith("fill ", StringComparison.Ordinal));
    }
}
