/*
 * Records drawing calls as a list instead of painting them. Add flattens each call's rectangle and
 * colour into one Shape, in call order, so clips and overlaps can be replayed as they came. Text
 * is measured by the function handed in, so the layout follows that function's sizes.
 */
using System.Numerics;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;

namespace Glimmerkin.Bench.WindowBench;

/// <summary>Writes down what the app's UI draws, so a hand-written program can draw the very same picture.</summary>
internal sealed class ShapeWriter(Vector2 canvasSize, Func<string, float, Vector2> measure) : IRenderer
{
    public List<Shape> Shapes { get; } = new();
    public Vector2 CanvasSize { get; } = canvasSize;

    public void BeginFrame(Rgba background) => Add("begin", default, background);
    public void EndFrame() { }
    public void FillRect(RectF rect, Rgba color, float cornerRadius = 0f) => Add("fill", rect, color, cornerRadius);
    public void StrokeRect(RectF rect, Rgba color, float thickness, float cornerRadius = 0f) => Add("stroke", rect, color, cornerRadius, thickness);
    public void DrawPicture(Picture picture, RectF rect, Rgba tint, float cornerRadius = 0f) => Add("picture", rect, tint, cornerRadius, file: picture.FilePath);
    /// <summary>
    /// Text has no rectangle of its own: the font size travels as the height, and the width stays
    /// 0.
    /// </summary>
    public void DrawTextLine(string text, Vector2 position, float size, Rgba color) => Add("text", new RectF(position.X, position.Y, 0f, size), color, text: text);
    public Vector2 MeasureText(string text, float size) => measure(text, size);
    public void PushClip(RectF rect) => Add("clip", rect, default);
    public void PopClip() => Add("unclip", default, default);

    private void Add(string kind, RectF r, Rgba c, float radius = 0f, float thickness = 0f, string? text = null, string? file = null) =>
        Shapes.Add(new Shape(kind, r.X, r.Y, r.Width, r.Height, Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A), radius, thickness, text, file));

    /// <summary>
    /// Clamped before the cast so that out-of-range channels saturate: 0.2 gives 51, while 1.2
    /// gives 306 and ends as 255.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
