using System.Numerics;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;

namespace Glimmerkin.Platform.Window;

/// <summary>
/// One drawing call of a frame, in canvas pixels, kept so the frame can be drawn again
/// (for a screenshot, or when a frame brings nothing new).
/// </summary>
internal readonly record struct DrawCommand(
    DrawCommand.Kind What,
    RectF Rect,
    Rgba Color,
    float Radius = 0f,
    float Thickness = 0f,
    Picture? Picture = null,
    string? Text = null)
{
    public enum Kind { Begin, Fill, Stroke, Picture, Text, PushClip, PopClip, End }
}
