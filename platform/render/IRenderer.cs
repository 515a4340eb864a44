using System.Numerics;
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Render;

/// <summary>
/// What the UI and the stand-ins draw with. All coordinates are reference-canvas pixels
/// (1080 × 1920 for the phone, origin top left); the backend scales the canvas into its
/// window and letterboxes it. Two backends: the window and none (headless).
/// </summary>
public interface IRenderer
{
    /// <summary>The reference canvas size everything is laid out in.</summary>
    Vector2 CanvasSize { get; }

    /// <summary>Starts a frame; the whole canvas is cleared to <paramref name="background"/>.</summary>
    void BeginFrame(Rgba background);
    void EndFrame();

    void FillRect(RectF rect, Rgba color, float cornerRadius = 0f);
    void StrokeRect(RectF rect, Rgba color, float thickness, float cornerRadius = 0f);
    /// <summary>Draws a picture stretched over <paramref name="rect"/>, multiplied by <paramref name="tint"/>.</summary>
    void DrawPicture(Picture picture, RectF rect, Rgba tint, float cornerRadius = 0f);
    /// <summary>Draws one line of text with its top-left corner at <paramref name="position"/>.</summary>
    void DrawTextLine(string text, Vector2 position, float size, Rgba color);
    /// <summary>The width and height of one line of text at <paramref name="size"/> pixels.</summary>
    Vector2 MeasureText(string text, float size);

    /// <summary>Restricts drawing to <paramref name="rect"/> (nested clips intersect) until <see cref="PopClip"/>.</summary>
    void PushClip(RectF rect);
    void PopClip();
}
