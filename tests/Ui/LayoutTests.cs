/*
 * Checks how the anchors, offsets and pivot of a RectBox turn into rectangles. Arrange parses a
 * scene from JSON, lays it out on a given canvas and returns each rectangle by node path, and Box
 * writes the JSON for one box. Anchors and offsets count y upwards, while the resulting RectF
 * counts y down from the canvas top, so the expected numbers are flipped. One test goes through
 * UiRig to check the same rule in a running scene.
 */
using System.Numerics;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;
using Glimmerkin.Platform.Ui;

namespace Glimmerkin.Tests.Ui;

public class LayoutTests
{
    private static readonly Vector2 Canvas = new(1000, 2000);

    private static Dictionary<string, RectF> Arrange(string json, Vector2 canvas)
    {
        var scene = SceneDefinition.Parse("Layout", json, "Layout.json", Path.GetTempPath(), Glimmerkin.Tests.Support.TestBehaviors.Registry);
        // ToDictionary throws on equal keys, so no two nodes of a test scene may share a path.
        return UiLayout.Arrange(scene.Instantiate(), canvas).ToDictionary(kv => kv.Key.Path, kv => kv.Value);
    }

    /// <summary>
    /// Arguments are raw JSON pairs. With the default zero offsets the box is exactly the area
    /// between its anchors.
    /// </summary>
    private static string Box(string anchorMin, string anchorMax, string offsetMin = "[0,0]", string offsetMax = "[0,0]", string pivot = "[0.5,0.5]") =>
        $$$"""{"type":"RectBox","fields":{"AnchorMin":{{{anchorMin}}},"AnchorMax":{{{anchorMax}}},"OffsetMin":{{{offsetMin}}},"OffsetMax":{{{offsetMax}}},"Pivot":{{{pivot}}}}}""";

    /// <summary>
    /// Stretch with margins, worked through: the left is at 10, the right at 1000 - 30 = 970, the
    /// bottom at 20 and the top at 2000 - 40 = 1960 from below. Flipped, that is y 40, width 960
    /// and height 1940.
    /// </summary>
    public static TheoryData<string, string, RectF> SingleBoxes => new()
    {
        // what, box, expected rectangle in the 1000 × 2000 canvas (top-left origin)
        { "default box fills its parent", """{"type":"RectBox"}""", new RectF(0, 0, 1000, 2000) },
        { "centred point anchor, offsets give the size", Box("[0.5,0.5]", "[0.5,0.5]", "[-100,-50]", "[100,50]"), new RectF(400, 950, 200, 100) },
        { "top-left corner anchor, y up offsets", Box("[0,1]", "[0,1]", "[20,-120]", "[220,-20]"), new RectF(20, 20, 200, 100) },
        { "stretch with margins", Box("[0,0]", "[1,1]", "[10,20]", "[-30,-40]"), new RectF(10, 40, 960, 1940) },
        { "bottom quarter strip", Box("[0,0]", "[1,0.25]"), new RectF(0, 1500, 1000, 500) },
        { "right half, upper third", Box("[0.5,0.6667]", "[1,1]"), new RectF(500, 0, 500, 666.6f) },
    };

    [Theory]
    [MemberData(nameof(SingleBoxes))]
    public void A_box_lays_out_against_the_canvas(string what, string box, RectF expected)
    {
        var rects = Arrange($$"""{"objects":[{"name":"A","behaviors":[{{box}}]}]}""", Canvas);
        AssertRect(expected, rects["A"], what);
    }

    [Fact]
    public void Nested_boxes_and_nodes_without_a_box_follow_their_parents()
    {
        var json = $$"""
        {"objects":[{"name":"Panel","behaviors":[{{Box("[0.1,0.5]", "[0.9,1]")}}],
          "children":[
            {"name":"Plain","children":[{"name":"Corner","behaviors":[{{Box("[0.5,0]", "[1,0.5]")}}]}]},
            {"name":"Inset","behaviors":[{{Box("[0,0]", "[1,1]", "[50,50]", "[-50,-50]")}}],
             "children":[{"name":"Half","behaviors":[{{Box("[0,0.5]", "[1,1]")}}]}]}
          ]}]}
        """;
        // Panel spans x 100 to 900 and the upper 1000 rows. Plain has no box and passes that area
        // on, so Corner takes its right half, x 500 to 900, and its lower half, y 500 to 1000.
        var rects = Arrange(json, Canvas);
        AssertRect(new RectF(100, 0, 800, 1000), rects["Panel"]);
        AssertRect(rects["Panel"], rects["Panel/Plain"]);
        AssertRect(new RectF(500, 500, 400, 500), rects["Panel/Plain/Corner"]);
        AssertRect(new RectF(150, 50, 700, 900), rects["Panel/Inset"]);
        AssertRect(new RectF(150, 50, 700, 450), rects["Panel/Inset/Half"]);
    }

    [Fact]
    public void Top_level_nodes_lay_out_against_the_given_canvas()
    {
        var json = $$"""{"objects":[{"name":"A","behaviors":[{{Box("[0.5,0]", "[1,0.5]")}}]}]}""";
        // The box is half the canvas each way, so 540 × 960 also pins the reference canvas to 1080
        // × 1920.
        AssertRect(new RectF(540, 960, 540, 960), Arrange(json, UiLayout.ReferenceCanvas)["A"]);
        AssertRect(new RectF(200, 300, 200, 300), Arrange(json, new Vector2(400, 600))["A"]);
    }

    /// <summary>
    /// The last row puts the box's top left corner 10 right of and 30 above the centre (500, 1000),
    /// which gives (510, 970).
    /// </summary>
    public static TheoryData<Vector2, Vector2, RectF> Pivots => new()
    {
        // pivot, anchored position → rectangle of a 200 × 100 box anchored at the canvas centre
        { new Vector2(0.5f, 0.5f), Vector2.Zero, new RectF(400, 950, 200, 100) },
        { new Vector2(0f, 1f), Vector2.Zero, new RectF(500, 1000, 200, 100) },
        { new Vector2(1f, 0f), Vector2.Zero, new RectF(300, 900, 200, 100) },
        { new Vector2(0f, 1f), new Vector2(10, 30), new RectF(510, 970, 200, 100) },
    };

    [Theory]
    [MemberData(nameof(Pivots))]
    public void The_pivot_is_the_point_the_anchored_position_places(Vector2 pivot, Vector2 anchored, RectF expected)
    {
        var scene = SceneDefinition.Parse("P", $$"""{"objects":[{"name":"A","behaviors":[{{Box("[0.5,0.5]", "[0.5,0.5]")}}]}]}""", "P.json", Path.GetTempPath(), Glimmerkin.Tests.Support.TestBehaviors.Registry);
        var node = scene.Instantiate()[0];
        var box = node.Find<RectBox>()!;
        box.Pivot = pivot;
        box.SizeDelta = new Vector2(200, 100);
        box.AnchoredPosition = anchored;
        Assert.Equal(anchored, box.AnchoredPosition);
        AssertRect(expected, UiLayout.CanvasRectOf(node, Canvas));

        // Resizing keeps the pivot where it is.
        box.SizeDelta = new Vector2(400, 300);
        var r = UiLayout.CanvasRectOf(node, Canvas);
        // Pivot y counts from the box's bottom edge, hence the subtraction from Bottom. For pivot
        // (0, 1) at (10, 30) the point is 1070 - 100 = 970 before the resize and 1270 - 300 = 970
        // after it.
        var pivotPoint = new Vector2(r.X + pivot.X * r.Width, r.Bottom - pivot.Y * r.Height);
        var before = new Vector2(expected.X + pivot.X * 200, expected.Bottom - pivot.Y * 100);
        Assert.Equal(before.X, pivotPoint.X, 3);
        Assert.Equal(before.Y, pivotPoint.Y, 3);
    }

    [Fact]
    public void A_running_node_reports_its_rect_on_the_renderers_canvas()
    {
        using var rig = new UiRig($$"""{"objects":[{"name":"A","behaviors":[{{Box("[0,0]", "[0.5,0.5]")}}]}]}""", new Vector2(800, 600));
        AssertRect(new RectF(0, 300, 400, 300), rig.Get<RectBox>("A").CanvasRect);
        Assert.Equal(new Vector2(400, 300), rig.Get<RectBox>("A").Size);
    }

    /// <summary>
    /// Position and size may each be off by less than half a pixel, which absorbs float rounding in
    /// the anchor arithmetic.
    /// </summary>
    internal static void AssertRect(RectF expected, RectF actual, string what = "")
    {
        var ok = MathF.Abs(expected.X - actual.X) < 0.5f && MathF.Abs(expected.Y - actual.Y) < 0.5f
            && MathF.Abs(expected.Width - actual.Width) < 0.5f && MathF.Abs(expected.Height - actual.Height) < 0.5f;
        Assert.True(ok, $"{what}: expected {expected}, got {actual}");
    }
}
