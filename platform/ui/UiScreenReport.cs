using System.Numerics;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;

namespace Glimmerkin.Platform.Ui;

/// <summary>
/// What the UI tells a failure's folder: each object's rectangle on the canvas, the text it
/// shows and, for a button, whether it takes a press; and the frame painted as the window draws it.
/// </summary>
internal sealed class UiScreenReport(Runtime runtime, UiSystem ui) : IScreenReport
{
    public IReadOnlyList<ObjectReport> Describe(IReadOnlyList<SceneNode> nodes)
    {
        ui.RefreshLayout();
        var canvas = ui.CanvasSize;
        var rects = new Dictionary<SceneNode, RectF>();
        var result = new ObjectReport[nodes.Count];
        for (var i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            var rect = RectOf(node, canvas, rects);
            var text = node.Find<UiText>()?.Text;
            bool? interactable = node.Find<UiButton>() is { } button ? button.Interactable : null;
            result[i] = new ObjectReport(rect, text, interactable);
        }
        return result;
    }

    /// <summary>The node's canvas rectangle, its parents' taken from those already worked out (nodes come parents first).</summary>
    private static RectF RectOf(SceneNode node, Vector2 canvas, Dictionary<SceneNode, RectF> known)
    {
        if (known.TryGetValue(node, out var rect)) return rect;
        var parent = node.Parent is { } p ? RectOf(p, canvas, known) : new RectF(0, 0, canvas.X, canvas.Y);
        rect = UiLayout.Place(parent, node.Find<RectBox>());
        known[node] = rect;
        return rect;
    }

    public byte[]? PaintPng(out string reason)
    {
        var image = FramePicture.Take(runtime, ui, out var canvas, out reason);
        if (image is null || canvas is null) return null;
        try
        {
            return canvas.EncodePng(image);
        }
        catch (IOException e)
        {
            reason = e.Message;
            return null;
        }
    }
}
