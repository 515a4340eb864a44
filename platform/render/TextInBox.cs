using System.Numerics;
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Render;

/// <summary>
/// One line of text drawn in a box of fixed size (a badge, a pill button, a row): with a large font
/// setting it is drawn at the largest size up to the scaled one that fits the box, never below its
/// own size, and cut with "…" where even that is too wide, as the UI's own fixed boxes fit their
/// texts. The box is named to a <see cref="DrawingRecorder"/> underneath, so a layout check can
/// tell a text that spills out of it.
/// </summary>
public static class TextInBox
{
    private const int Steps = 8;

    /// <summary>Draws <paramref name="text"/> centred in <paramref name="box"/>, <paramref name="padding"/> kept clear left and right.</summary>
    public static void Centered(IRenderer r, string text, RectF box, float size, Rgba color, float padding = 0f)
    {
        var width = box.Width - 2f * padding;
        var (line, drawn) = Fit(r, text, width, box.Height, size);
        var m = r.MeasureText(line, drawn);
        Draw(r, line, new Vector2(box.X + (box.Width - m.X) / 2, box.Y + (box.Height - m.Y) / 2), drawn, color, box);
    }

    /// <summary>Draws <paramref name="text"/> from <paramref name="at"/> (its top left) in a box <paramref name="width"/> wide and as high as its own line.</summary>
    public static void Line(IRenderer r, string text, Vector2 at, float width, float size, Rgba color, float? height = null)
    {
        var room = height ?? r.MeasureText("Ag", size).Y;
        var (line, drawn) = Fit(r, text, width, room, size);
        var m = r.MeasureText(line, drawn);
        Draw(r, line, new Vector2(at.X, at.Y + (room - m.Y) / 2), drawn, color, new RectF(at.X, at.Y, width, room));
    }

    /// <summary>The line as it is drawn in a box of <paramref name="width"/> × <paramref name="height"/>, and the size handed to the renderer.</summary>
    public static (string Line, float Size) Fit(IRenderer r, string text, float width, float height, float size)
    {
        if (Fits(r, text, width, height, size)) return (text, size);
        var low = size / ScaleOf(r);
        if (!Fits(r, text, width, height, low)) return (Cut(r, text, width, low), low);
        var high = size;
        for (var i = 0; i < Steps; i++)
        {
            var mid = (low + high) / 2f;
            if (Fits(r, text, width, height, mid)) low = mid;
            else high = mid;
        }
        return (text, low);
    }

    /// <summary>How many times its size the renderer draws a text (the phone's font-size setting).</summary>
    public static float ScaleOf(IRenderer r) => r is ScaledTextRenderer s ? s.Scale : 1f;

    private static bool Fits(IRenderer r, string text, float width, float height, float size)
    {
        var m = r.MeasureText(text, size);
        return m.X <= width + 0.5f && m.Y <= height + 0.5f;
    }

    private static string Cut(IRenderer r, string text, float width, float size)
    {
        if (r.MeasureText(text, size).X <= width) return text;
        var cut = text;
        while (cut.Length > 1 && r.MeasureText(cut + "\u2026", size).X > width) cut = cut[..^1];
        return cut + "\u2026";
    }

    private static void Draw(IRenderer r, string line, Vector2 at, float size, Rgba color, RectF box)
    {
        var recorder = DrawingRecorder.Under(r);
        recorder?.BeginBox(box);
        r.DrawTextLine(line, at, size, color);
        recorder?.EndBox();
    }
}
