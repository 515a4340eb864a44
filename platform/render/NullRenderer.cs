using System.Numerics;
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Render;

/// <summary>The headless backend: draws nothing, measures text with a fixed-width estimate.</summary>
public sealed class NullRenderer : IRenderer
{
    public NullRenderer(Vector2 canvasSize) { CanvasSize = canvasSize; }

    public Vector2 CanvasSize { get; }
    public int FramesDrawn { get; private set; }

    public void BeginFrame(Rgba background) { }
    public void EndFrame() => FramesDrawn++;
    public void FillRect(RectF rect, Rgba color, float cornerRadius = 0f) { }
    public void StrokeRect(RectF rect, Rgba color, float thickness, float cornerRadius = 0f) { }
    public void DrawPicture(Picture picture, RectF rect, Rgba tint, float cornerRadius = 0f) { }
    public void DrawTextLine(string text, Vector2 position, float size, Rgba color) { }
    /// <summary>About half an em per character, the average advance of the shipped font.</summary>
    public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.5f, size);
    public void PushClip(RectF rect) { }
    public void PopClip() { }
}
