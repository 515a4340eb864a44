using System.Numerics;
using Glimmerkin.Platform.Render;

namespace Glimmerkin.Platform.Ui;

/// <summary>
/// What makes a screen hard to use, found from its layout as it is drawn now: a visible text that
/// does not fit its box (more lines than its height holds, a line or a single word wider than it),
/// two visible controls that overlap or lie closer than a given gap, and a control outside the
/// safe area. A control is visible when a press on its centre reaches it (nothing covers it); while
/// another layer of the phone is in front (an ad, another app) its controls are the ones looked at.
/// </summary>
public static class LayoutCheck
{
    private const float Slack = TextFit.Slack;

    /// <summary>The culprits, texts first and then controls, each as one line naming it.</summary>
    /// <param name="safeArea">The safe area in canvas pixels; the whole canvas when null.</param>
    /// <param name="minGap">Controls closer than this (in canvas pixels) count; 0 counts only overlaps.</param>
    public static List<string> Culprits(UiSystem ui, RectF? safeArea, float minGap = 0f)
    {
        ui.RefreshLayout();
        var canvas = new RectF(0, 0, ui.CanvasSize.X, ui.CanvasSize.Y);
        var safe = safeArea ?? canvas;
        var culprits = new List<string>();
        var measure = ui.MeasureFunc();
        var clips = ui.ClipNodes();
        var controls = new List<(string Name, RectF Rect, Engine.SceneNode? Node)>();
        var front = ui.FrontOverlay;
        if (front is not null)
            foreach (var c in (front as IOverlayInput)?.Controls(ui.CanvasSize) ?? []) controls.Add((c.Path, c.Bounds, null));

        foreach (var root in ui.DrawOrder()) Walk(root, canvas, canvas);
        if (ui.AnyOverlayShown) CheckOverlayTexts(ui, culprits);
        CheckControls();
        return culprits;

        void Walk(Engine.SceneNode node, RectF parent, RectF visible)
        {
            if (!node.IsAlive || !node.ActiveSelf) return;
            var rect = UiLayout.Place(parent, node.Find<RectBox>());
            if (node.Find<UiText>() is { Enabled: true, Text.Length: > 0 } text && Overlaps(rect, visible))
                CheckText(node, text, rect, measure, culprits);
            if (front is null && node.Find<UiButton>() is { Enabled: true, OnClick.Count: > 0 } button && Reachable(ui, button, rect))
                controls.Add((node.Path, rect, node));
            var inner = clips.Contains(node) ? visible.Intersect(rect) : visible;
            foreach (var child in node.Children) Walk(child, rect, inner);
        }

        void CheckControls()
        {
            for (var i = 0; i < controls.Count; i++)
            {
                var (name, rect, _) = controls[i];
                if (rect.X < safe.X - Slack || rect.Y < safe.Y - Slack || rect.Right > safe.Right + Slack || rect.Bottom > safe.Bottom + Slack)
                    culprits.Add($"control {name} at {Show(rect)} lies outside the safe area {Show(safe)}");
            }
            for (var i = 0; i < controls.Count; i++)
                for (var j = i + 1; j < controls.Count; j++)
                {
                    var (a, b) = (controls[i], controls[j]);
                    if (Inside(a.Node, b.Node) || Inside(b.Node, a.Node)) continue;
                    var gap = Gap(a.Rect, b.Rect);
                    if (gap < 0f) culprits.Add($"controls {a.Name} and {b.Name} overlap");
                    else if (gap + Slack < minGap) culprits.Add($"controls {a.Name} and {b.Name} are {gap:0.#} px apart (at least {minGap:0.#} wanted)");
                }
        }
    }

    private static void CheckText(Engine.SceneNode node, UiText text, RectF rect, Func<string, float, Vector2> measure, List<string> culprits)
    {
        var lines = UiPainter.LinesOf(text, rect.Width - 2f * text.Margin, measure);
        if (TextFit.Misfit(text, rect, text.DrawnSize, measure, lines) is { } why)
            culprits.Add($"text {node.Path} (\"{Short(text.Text)}\") {why}");
    }

    /// <summary>The phone's overlays draw their texts themselves: a line drawn in a box (a badge, a button) must stay inside it.</summary>
    private static void CheckOverlayTexts(UiSystem ui, List<string> culprits)
    {
        var recorder = new DrawingRecorder(ui.Renderer ?? new NullRenderer(ui.CanvasSize));
        ui.DrawFrame(recorder);
        foreach (var t in recorder.Texts)
        {
            if (t.Room is not { } room) continue;
            var b = t.Box;
            if (b.X < room.X - Slack || b.Right > room.Right + Slack)
                culprits.Add($"text {t.Element} is {b.Width:0} px wide, its box {room.Width:0}");
            else if (b.Y < room.Y - Slack || b.Bottom > room.Bottom + Slack)
                culprits.Add($"text {t.Element} is {b.Height:0} px high, its box {room.Height:0}");
        }
    }

    /// <summary>True when a press on the button's centre reaches it (or something inside it).</summary>
    private static bool Reachable(UiSystem ui, UiButton button, RectF rect) =>
        rect.Width > 0f && rect.Height > 0f && UiSystem.FindUp<UiButton>(ui.HitTest(rect.Center)) == button;

    /// <summary>The distance between two rectangles; below zero when they overlap.</summary>
    private static float Gap(RectF a, RectF b)
    {
        var dx = MathF.Max(a.X - b.Right, b.X - a.Right);
        var dy = MathF.Max(a.Y - b.Bottom, b.Y - a.Bottom);
        if (dx < 0f && dy < 0f) return -1f;
        if (dx < 0f) return dy;
        if (dy < 0f) return dx;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    private static bool Overlaps(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    private static string Show(RectF r) => $"x {r.X:0} y {r.Y:0} w {r.Width:0} h {r.Height:0}";

    private static string Short(string s) => s.Length <= 32 ? s : s[..32] + "…";

    /// <summary>True when <paramref name="node"/> lies inside <paramref name="ancestor"/>; an overlay's control (no node) lies inside nothing.</summary>
    private static bool Inside(Engine.SceneNode? node, Engine.SceneNode? ancestor)
    {
        if (node is null || ancestor is null) return false;
        for (var n = node.Parent; n is not null; n = n.Parent)
            if (n == ancestor) return true;
        return false;
    }
}
