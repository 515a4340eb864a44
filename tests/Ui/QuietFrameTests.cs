/*
 * Runs small UI scenes through a UiRig, lets frames pass in which nothing changes, then makes one
 * change and checks that the next frame takes it up. The change is new text, a press, a node
 * spawned at top level or a node added under a parent. Button and Scene build the JSON, and
 * CentreOf gives the canvas point that hits the button in a column. Results are read from the
 * probe's calls, a box's height or the lines a RecordingRenderer kept.
 */
using System.Numerics;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;
using Glimmerkin.Platform.Ui;

namespace Glimmerkin.Tests.Ui;

/// <summary>
/// Frames in which nothing happens cost next to nothing: no painting without a window, no pointer
/// routing without pointer input, the UI's walks kept until the tree changes. These pin that the
/// shortcuts never skip what a frame must still do.
/// </summary>
public class QuietFrameTests
{
    /// <summary>
    /// The box hangs from the top left corner: 200 wide, 100 high, one every 250 px, with its top
    /// 200 px down. Column 1 spans x 250 to 450 and y 200 to 300.
    /// </summary>
    private static string Button(string name, int column, bool active = true) => $$$"""
        {"name":"{{{name}}}","active":{{{(active ? "true" : "false")}}},"behaviors":[
          {"type":"RectBox","fields":{"AnchorMin":[0,1],"AnchorMax":[0,1],"OffsetMin":[{{{column * 250}}},-300],"OffsetMax":[{{{column * 250 + 200}}},-200]}},
          {"type":"UiImage"},
          {"type":"UiButton","fields":{"OnClick":[{"target":"Probe","behavior":"UiProbe","op":"Say","arg":"{{{name}}}"}]}}]}
        """;

    private static readonly string Scene = $$$"""
        {"objects":[
          {"name":"Probe","behaviors":[{"type":"UiProbe"}]},
          {"name":"Camera","behaviors":[{"type":"Camera"}]},
          {"name":"Screen","behaviors":[{"type":"UiImage"}],"children":[
            {{{Button("Shown", 0)}}},
            {{{Button("Later", 1, active: false)}}}
          ]}]}
        """;

    /// <summary>
    /// Must follow the offsets in Button: y 250 is the middle of 200 to 300, and column 2 gives x
    /// 600.
    /// </summary>
    private static Vector2 CentreOf(int column) => new(column * 250 + 100, 250);

    /// <summary>
    /// Joined into one string, so that a single comparison pins the number of calls as well as
    /// their order.
    /// </summary>
    private static string Calls(UiRig rig) => string.Join("|", rig.Get<UiProbe>("Probe").Calls);

    [Fact]
    public void Without_a_window_nothing_is_painted_yet_fitted_text_follows_its_content()
    {
        using var rig = new UiRig("""
            {"objects":[{"name":"Body","behaviors":[
              {"type":"RectBox","fields":{"AnchorMin":[0,1],"AnchorMax":[1,1],"OffsetMin":[0,-10],"OffsetMax":[0,0],"Pivot":[0.5,1]}},
              {"type":"UiText","fields":{"Text":"aaaa","FontSize":20,"FitHeight":true}}]}]}
            """, new Vector2(100, 1000));
        // These frames settle the first layout, so the text change below meets a UI that has gone
        // quiet.
        for (var i = 0; i < 30; i++) rig.Frame();
        // Two lines of 25 px once the text no longer fits one: refitted with no tree change and no painting.
        rig.Get<UiText>("Body").Text = "aaaa bbbb cccc";
        rig.Frame();
        Assert.Equal(50f, rig.Get<RectBox>("Body").CanvasRect.Height, 2);
        Assert.Equal(0, ((NullRenderer)rig.Renderer).FramesDrawn);
    }

    [Fact]
    public void A_press_and_release_where_the_pointer_already_rests_is_a_click()
    {
        using var rig = new UiRig(Scene, new Vector2(1000, 1000));
        rig.Move(CentreOf(0));
        for (var i = 0; i < 5; i++) rig.Frame();
        // The tap lands where the pointer has been since before the quiet frames, so the button
        // must be found without the pointer moving.
        rig.Tap(CentreOf(0));
        Assert.Equal("Say Shown", Calls(rig));
    }

    [Fact]
    public void A_top_level_node_spawned_between_quiet_frames_is_drawn_and_takes_the_pointer()
    {
        var renderer = new RecordingRenderer(new Vector2(1000, 1000));
        using var rig = new UiRig(Scene, renderer: renderer);
        // The spawn has to come after quiet frames: whatever the UI keeps between them was
        // gathered without this node.
        for (var i = 0; i < 5; i++) rig.Frame();
        var node = new SceneNode("Spawned");
        // Takes the place of a third button, x 500 to 700 and y 200 to 300, so CentreOf(2) hits
        // it.
        node.Add(new RectBox { AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(0, 1), OffsetMin = new Vector2(500, -300), OffsetMax = new Vector2(700, -200) });
        node.Add(new UiImage { Tint = Rgba.FromBytes(1, 2, 3) });
        node.Add(new UiButton()).OnClick.Add(OperationBinding.To(rig.Get<UiProbe>("Probe"), nameof(UiProbe.Say), "Spawned"));
        rig.Runtime.Spawn(node);
        rig.Frame();
        // The bytes 1, 2 and 3 over 255 are 0.004, 0.008 and 0.012, which the recorder rounds to
        // 0, 0.01 and 0.01.
        Assert.Contains("fill 500,200,200,100 0,0.01,0.01,1 r0", renderer.Calls);
        rig.Tap(CentreOf(2));
        Assert.Equal("Say Spawned", Calls(rig));
    }

    [Fact]
    public void A_fitted_text_added_in_code_is_fitted_like_one_loaded_with_the_scene()
    {
        using var rig = new UiRig(Scene, new Vector2(100, 1000));
        // The scene is laid out once before the note exists, so its fitting can't come from
        // loading.
        rig.Frame();
        var node = new SceneNode("Note");
        // Starts 10 px high with its pivot on the top edge, and must grow to two lines of 25 px.
        var box = node.Add(new RectBox { AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(1, 1), OffsetMin = new Vector2(0, -10), Pivot = new Vector2(0.5f, 1) });
        node.Add(new UiText { Text = "aaaa bbbb cccc", FontSize = 20, FitHeight = true });
        rig.Node("Screen").AddChild(node);
        rig.Frame();
        Assert.Equal(50f, box.CanvasRect.Height, 2);
    }
}
