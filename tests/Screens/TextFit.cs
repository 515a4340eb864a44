using System.Numerics;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;
using Glimmerkin.Platform.Ui;

namespace Glimmerkin.Tests.Screens;

/// <summary>
/// Lays scene nodes out the way RectBox describes (anchors as fractions of the parent,
/// y up) and wraps text greedily by words with the headless text measure, to tell whether
/// a text fits the rectangle it is given.
/// </summary>
internal static class TextFit
{
    /// <summary>Room per line, as a multiple of the font size; generous, so a real font's leading fits too.</summary>
    public const float LineHeight = 1.3f;

    private static readonly NullRenderer Measure = new(new Vector2(1080, 1920));

    /// <summary>The node's rectangle on a canvas of <paramref name="canvas"/>: (left, bottom, width, height), y up.</summary>
    public static (float X, float Y, float W, float H) RectOf(SceneNode node, Vector2 canvas)
    {
        var parent = node.Parent is null ? (0f, 0f, canvas.X, canvas.Y) : RectOf(node.Parent, canvas);
        var box = node.Find<RectBox>();
        if (box is null) return parent;
        var (px, py, pw, ph) = parent;
        var x0 = px + box.AnchorMin.X * pw + box.OffsetMin.X;
        var y0 = py + box.AnchorMin.Y * ph + box.OffsetMin.Y;
        var x1 = px + box.AnchorMax.X * pw + box.OffsetMax.X;
        var y1 = py + box.AnchorMax.Y * ph + box.OffsetMax.Y;
        return (x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The lines <paramref name="text"/> takes at <paramref name="size"/> in a box <paramref name="width"/> wide; null if a word alone is too wide.</summary>
    public static int? Lines(string text, float size, float width)
    {
        var lines = 0;
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            lines++;
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (Measure.MeasureText(word, size).X > width) return null;
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (Measure.MeasureText(candidate, size).X <= width)
                {
                    line = candidate;
                    continue;
                }
                lines++;
                line = word;
            }
        }
        return lines;
    }

    /// <summary>Why <paramref name="text"/> does not fit the text element's box, or null when it fits.</summary>
    public static string? Problem(UiText element, string text, Vector2 canvas)
    {
        var (_, _, w, h) = RectOf(element.Node, canvas);
        if (!element.Wrap)
        {
            var width = Measure.MeasureText(text, element.FontSize).X;
            return width <= w && element.FontSize <= h ? null : $"'{text}' needs {width:0}×{element.FontSize:0} px, has {w:0}×{h:0}";
        }
        var lines = Lines(text, element.FontSize, w);
        if (lines is null) return $"a word of '{text}' is wider than {w:0} px";
        var needed = lines.Value * element.FontSize * LineHeight;
        return needed <= h ? null : $"'{Shorten(text)}' needs {lines} lines ({needed:0} px), has {h:0} px";
    }

    private static string Shorten(string t) => t.Length <= 40 ? t : t[..40] + "…";
}
