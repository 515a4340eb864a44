/*
 * Turns each drawing call into a line of text in Calls, in call order, so that a test can look for
 * an exact line. Text is measured by a NullRenderer of the same canvas size, so layout gets real
 * sizes although nothing is painted.
 */
using System.Numerics;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;

namespace Glimmerkin.Tests.Ui;

/// <summary>A renderer that writes down what it was asked to draw, one line a call.</summary>
internal sealed class RecordingRenderer : IRenderer
{
    private readonly NullRenderer _measure;

    public RecordingRenderer(Vector2 canvas)
    {
        CanvasSize = canvas;
        _measure = new NullRenderer(canvas);
    }

    public Vector2 CanvasSize { get; }
    public List<string> Calls { get; } = new();

    /// <summary>
    /// Whole pixels, so a line to compare with must be written with rounded numbers.
    /// </summary>
    private static string R(RectF r) => $"{r.X:0},{r.Y:0},{r.Width:0},{r.Height:0}";
    /// <summary>
    /// At most two decimals with trailing zeros dropped: 1 stays "1" and 0.0078 becomes "0.01".
    /// </summary>
    private static string C(Rgba c) => $"{c.R:0.##},{c.G:0.##},{c.B:0.##},{c.A:0.##}";

    /// <summary>
    /// Emptying the list here means Calls holds the latest frame alone; read it before the next one
    /// begins.
    /// </summary>
    public void BeginFrame(Rgba background) { Calls.Clear(); Calls.Add($"begin {C(background)}"); }
    public void EndFrame() => Calls.Add("end");
    public void FillRect(RectF rect, Rgba color, float cornerRadius = 0) => Calls.Add($"fill {R(rect)} {C(color)} r{cornerRadius:0}");
    /// <summary>
    /// Colour, thickness and corner radius are left out of the line, so a test can't tell strokes
    /// apart by them.
    /// </summary>
    public void StrokeRect(RectF rect, Rgba color, float thickness, float cornerRadius = 0) => Calls.Add($"stroke {R(rect)}");
    public void DrawPicture(Picture picture, RectF rect, Rgba tint, float cornerRadius = 0) => Calls.Add($"picture {picture.AssetName} {R(rect)}");
    public void DrawTextLine(string text, Vector2 position, float size, Rgba color) => Calls.Add($"text '{text}' {position.X:0},{position.Y:0} {C(color)}");
    public Vector2 MeasureText(string text, float size) => _measure.MeasureText(text, size);
    public void PushClip(RectF rect) => Calls.Add($"clip {R(rect)}");
    public void PopClip() => Calls.Add("unclip");
}
