using System.Numerics;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;

namespace Glimmerkin.Tests.Device;

/// <summary>
/// A renderer that keeps what was drawn in order, so a test can tell what lies behind each text:
/// the fills under its middle, blended as drawn. A picture under a text makes its background unknown.
/// </summary>
internal sealed class PaintedPage(Vector2 canvas) : IRenderer
{
    private readonly NullRenderer _measure = new(canvas);
    private readonly List<(RectF Rect, Rgba? Color)> _fills = new();
    private Rgba _background = Rgba.Black;

    public sealed record Text(string Value, RectF Box, float Size, Rgba Color, Rgba? Behind);

    public Vector2 CanvasSize => canvas;
    public List<Text> Texts { get; } = new();
    public List<(RectF Rect, Rgba Color)> Fills { get; } = new();

    public void BeginFrame(Rgba background) => _background = background.WithAlpha(1f);
    public void EndFrame() { }
    public void FillRect(RectF rect, Rgba color, float cornerRadius = 0)
    {
        _fills.Add((rect, color));
        Fills.Add((rect, color));
    }
    public void StrokeRect(RectF rect, Rgba color, float thickness, float cornerRadius = 0) { }
    public void DrawPicture(Picture picture, RectF rect, Rgba tint, float cornerRadius = 0) => _fills.Add((rect, null));
    public void DrawTextLine(string text, Vector2 position, float size, Rgba color)
    {
        var m = MeasureText(text, size);
        var box = new RectF(position.X, position.Y, m.X, m.Y);
        Texts.Add(new Text(text, box, size, color, Behind(box.Center)));
    }
    public Vector2 MeasureText(string text, float size) => _measure.MeasureText(text, size);
    public void PushClip(RectF rect) { }
    public void PopClip() { }

    private Rgba? Behind(Vector2 at)
    {
        Rgba? under = _background;
        foreach (var (rect, color) in _fills)
        {
            if (!rect.Contains(at)) continue;
            if (color is not { } c) under = null;
            else if (under is { } u) under = new Rgba(u.R + (c.R - u.R) * c.A, u.G + (c.G - u.G) * c.A, u.B + (c.B - u.B) * c.A, 1f);
            else if (c.A >= 1f) under = c;
        }
        return under;
    }

    /// <summary>The first fill of exactly <paramref name="rect"/> (as laid over what was drawn before it) and the colour behind its middle.</summary>
    public (Rgba Fill, Rgba Behind) FillAndBehind(RectF rect)
    {
        var at = _fills.FindIndex(f => f.Rect == rect && f.Color is not null);
        Assert.True(at >= 0, $"nothing was filled at {rect}");
        var saved = _fills.GetRange(at, _fills.Count - at);
        _fills.RemoveRange(at, _fills.Count - at);
        var behind = Behind(rect.Center) ?? throw new InvalidOperationException($"a picture lies behind {rect}");
        _fills.AddRange(saved);
        var fill = saved[0].Color!.Value;
        return (Glimmerkin.Platform.Render.Contrast.Over(behind, fill), behind);
    }

    /// <summary>The contrast ratio of two colours (relative luminance, 1 to 21).</summary>
    public static double Contrast(Rgba a, Rgba b)
    {
        double L(Rgba c) => 0.2126 * Lin(c.R) + 0.7152 * Lin(c.G) + 0.0722 * Lin(c.B);
        static double Lin(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        var (x, y) = (L(a), L(b));
        return (Math.Max(x, y) + 0.05) / (Math.Min(x, y) + 0.05);
    }
}
