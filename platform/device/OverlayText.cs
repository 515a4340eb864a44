using System.Numerics;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;
using Glimmerkin.Platform.Ui;

namespace Glimmerkin.Platform.Device;

/// <summary>Text drawing shared by the phone's own screens and toasts.</summary>
internal static class OverlayText
{
    public static void Centered(IRenderer renderer, string text, RectF box, float size, Rgba color)
    {
        var m = renderer.MeasureText(text, size);
        renderer.DrawTextLine(text, new Vector2(box.X + (box.Width - m.X) / 2, box.Y + (box.Height - m.Y) / 2), size, color);
    }

    /// <summary>The lines of <paramref name="text"/> wrapped to <paramref name="width"/>.</summary>
    public static List<string> Wrap(IRenderer renderer, string text, float size, float width) =>
        TextLayout.Lines(text, size, width, wrap: true, renderer.MeasureText);
}
