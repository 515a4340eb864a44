using System.Numerics;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;

namespace Glimmerkin.Platform.Ui;

/// <summary>
/// Rect layout, free of any window: a node's canvas rectangle follows from its parent's and
/// its own <see cref="RectBox"/>; a node without one fills its parent, and top-level nodes lay
/// out against the canvas. Everything here is a pure function of the tree and the canvas size.
/// </summary>
public static class UiLayout
{
    /// <summary>The phone's reference canvas, used when no renderer is wired in.</summary>
    public static readonly Vector2 ReferenceCanvas = new(1080f, 1920f);

    /// <summary>Places <paramref name="box"/> inside <paramref name="parent"/>; without a box the node fills its parent.</summary>
    public static RectF Place(RectF parent, RectBox? box)
    {
        if (box is null) return parent;
        var size = new Vector2(parent.Width, parent.Height);
        // Corners in the parent's y-up space, measured from its lower-left corner.
        var min = size * box.AnchorMin + box.OffsetMin;
        var max = size * box.AnchorMax + box.OffsetMax;
        return new RectF(parent.X + min.X, parent.Bottom - max.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>The canvas rectangle of <paramref name="node"/> on a canvas of <paramref name="canvasSize"/>.</summary>
    public static RectF CanvasRectOf(SceneNode node, Vector2 canvasSize)
    {
        var parent = node.Parent is null ? new RectF(0, 0, canvasSize.X, canvasSize.Y) : CanvasRectOf(node.Parent, canvasSize);
        return Place(parent, node.Find<RectBox>());
    }

    /// <summary>The canvas rectangle of <paramref name="node"/> on the canvas of the engine it runs in.</summary>
    public static RectF CanvasRectOf(SceneNode node) => CanvasRectOf(node, CanvasSizeOf(node.Runtime));

    /// <summary>Arranges whole trees into a canvas: every node (active or not) with its canvas rectangle.</summary>
    public static Dictionary<SceneNode, RectF> Arrange(IEnumerable<SceneNode> roots, Vector2 canvasSize)
    {
        var result = new Dictionary<SceneNode, RectF>();
        var canvas = new RectF(0, 0, canvasSize.X, canvasSize.Y);
        foreach (var r in roots) ArrangeInto(r, canvas, result);
        return result;
    }

    private static void ArrangeInto(SceneNode node, RectF parent, Dictionary<SceneNode, RectF> result)
    {
        var rect = Place(parent, node.Find<RectBox>());
        result[node] = rect;
        foreach (var c in node.Children) ArrangeInto(c, rect, result);
    }

    /// <summary>The canvas of the wired renderer, or the reference canvas.</summary>
    public static Vector2 CanvasSizeOf(Runtime? runtime) => RendererOf(runtime)?.CanvasSize ?? ReferenceCanvas;

    /// <summary>The renderer the host wired in (the service of type <see cref="IRenderer"/>).</summary>
    public static IRenderer? RendererOf(Runtime? runtime) => runtime?.Services.TryGet<IRenderer>();

    /// <summary>The pivot of a node's box in canvas pixels.</summary>
    internal static Vector2 PivotPoint(RectF rect, Vector2 pivot) =>
        new(rect.X + pivot.X * rect.Width, rect.Bottom - pivot.Y * rect.Height);
}
