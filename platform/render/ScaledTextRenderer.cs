using System.Numerics;
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Render;

/// <summary>
/// Hands every call on to another renderer, with text drawn and measured <paramref name="scale"/>
/// times its size: how the phone's overlays follow the font-size setting without knowing of it.
/// </summary>
public sealed class ScaledTextRenderer(IRenderer inner, float scale) : IRenderer
{
    public IRenderer Inner => inner;
    public float Scale => scale;
    public Vector2 CanvasSize => inner.CanvasSize;
    public void BeginFrame(Rgba background) => inner.BeginFrame(background);
    public void EndFrame() => inner.EndFrame();
    public void FillRect(RectF rect, Rgba color, float cornerRadius = 0f) => inner.FillRect(rect, color, cornerRadius);
    public void StrokeRect(RectF rect, Rgba color, float thickness, float cornerRadius = 0f) => inner.StrokeRect(rect, color, thickness, cornerRadius);
    public void DrawPicture(Picture picture, RectF rect, Rgba tint, float cornerRadius = 0f) => inner.DrawPicture(picture, rect, tint, cornerRadius);
    public void DrawTextLine(string text, Vector2 position, float size, Rgba color) => inner.DrawTextLine(text, position, size * scale, color);
    public Vector2 MeasureText(string text, float size) => inner.MeasureText(text, size * scale);
    public void PushClip(RectF rect) => inner.PushClip(rect);
    public void PopClip() => inner.PopClip();
}
