using System.Numerics;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;

namespace Glimmerkin.Tests.Screens;

/// <summary>
/// A renderer that works out the colours a person would see: it blends every fill drawn so far
/// under each line of text (from the frame's background up, within the clips), and keeps, per line,
/// the text's colour as it lands on that background. Pictures under a line make it unknown.
/// </summary>
internal sealed class ColourProbe : IRenderer
{
    private readonly NullRenderer _measure;
    // What was drawn so far, bottom first; a picture has no colour the probe can know.
    private readonly List<(RectF Rect, Rgba Color, bool Picture)> _layers = new();
    private readonly Stack<RectF> _clips = new();
    private Rgba _background;

    public ColourProbe(Vector2 canvas)
    {
        CanvasSize = canvas;
        _measure = new NullRenderer(canvas);
    }

    /// <summary>One drawn line: where it is, its text colour and the background at its start, middle and end.</summary>
    public sealed record Line(string Text, RectF Box, Rgba Ink, Rgba[] Backgrounds, bool OverPicture);

    public Vector2 CanvasSize { get; }
    public List<Line> Lines { get; } = new();

    public void BeginFrame(Rgba background)
    {
        _background = background.WithAlpha(1f);
        _layers.Clear();
        _clips.Clear();
        Lines.Clear();
    }

    public void EndFrame() { }

    public void FillRect(RectF rect, Rgba color, float cornerRadius = 0) => _layers.Add((Visible(rect), color, false));

    // Only the painter's soft shadows are strokes: faint rings around panels, never under text.
    public void StrokeRect(RectF rect, Rgba color, float thickness, float cornerRadius = 0) { }

    public void DrawPicture(Picture picture, RectF rect, Rgba tint, float cornerRadius = 0) => _layers.Add((Visible(rect), tint, true));

    public void DrawTextLine(string text, Vector2 position, float size, Rgba color)
    {
        var width = MeasureText(text, size).X;
        var box = new RectF(position.X, position.Y, width, size);
        var y = position.Y + size / 2f;
        var points = new[] { 0.1f, 0.5f, 0.9f }.Select(f => new Vector2(position.X + width * f, y)).ToArray();
        var under = points.Select(BackgroundAt).ToArray();
        Lines.Add(new Line(text, box, color, under.Select(u => u.Colour).ToArray(), under.Any(u => u.OverPicture)));
    }

    public Vector2 MeasureText(string text, float size) => _measure.MeasureText(text, size);

    public void PushClip(RectF rect) => _clips.Push(_clips.Count > 0 ? _clips.Peek().Intersect(rect) : rect);

    public void PopClip() => _clips.Pop();

    private RectF Visible(RectF rect) => _clips.Count > 0 ? _clips.Peek().Intersect(rect) : rect;

    /// <summary>The blended colour at a point, and whether a picture shows through it (no opaque fill covers it).</summary>
    private (Rgba Colour, bool OverPicture) BackgroundAt(Vector2 point)
    {
        var colour = _background;
        var overPicture = false;
        foreach (var (rect, fill, picture) in _layers)
        {
            if (!rect.Contains(point)) continue;
            if (picture) overPicture = true;
            else if (fill.A >= 1f) overPicture = false;
            if (!picture) colour = Contrast.Over(colour, fill);
        }
        return (colour, overPicture);
    }
}
