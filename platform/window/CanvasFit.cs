using System.Numerics;
using Glimmerkin.Platform.Render;

namespace Glimmerkin.Platform.Window;

/// <summary>
/// How the canvas sits in the window: scaled uniformly to the largest size that fits, centred,
/// with bars on the two sides that are left over.
/// </summary>
public readonly record struct CanvasFit(Vector2 CanvasSize, float Scale, Vector2 Offset)
{
    public static CanvasFit For(Vector2 canvasSize, float windowWidth, float windowHeight)
    {
        if (canvasSize.X <= 0 || canvasSize.Y <= 0) throw new ArgumentOutOfRangeException(nameof(canvasSize), "the canvas must have a positive size");
        // A minimised window can report zero; keep the mapping finite.
        var w = MathF.Max(1f, windowWidth);
        var h = MathF.Max(1f, windowHeight);
        var scale = MathF.Min(w / canvasSize.X, h / canvasSize.Y);
        var offset = new Vector2((w - canvasSize.X * scale) / 2f, (h - canvasSize.Y * scale) / 2f);
        return new CanvasFit(canvasSize, scale, offset);
    }

    /// <summary>Where the canvas lies in the window, in window pixels.</summary>
    public RectF CanvasArea => new(Offset.X, Offset.Y, CanvasSize.X * Scale, CanvasSize.Y * Scale);

    public Vector2 ToWindow(Vector2 canvasPoint) => canvasPoint * Scale + Offset;

    public RectF ToWindow(RectF r) => new(r.X * Scale + Offset.X, r.Y * Scale + Offset.Y, r.Width * Scale, r.Height * Scale);

    /// <summary>A window point in canvas pixels; points on the bars map outside the canvas.</summary>
    public Vector2 ToCanvas(Vector2 windowPoint) => (windowPoint - Offset) / Scale;
}
