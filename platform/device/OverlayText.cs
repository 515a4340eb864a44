using Glimmerkin.Platform.Render;
using Glimmerkin.Platform.Ui;

namespace Glimmerkin.Platform.Device;

/// <summary>Wrapping shared by the phone's own screens and toasts.</summary>
internal static class OverlayText
{
    /// <summary>The lines of <paramref name="text"/> wrapped to <paramref name="width"/>.</summary>
    public static List<string> Wrap(IRenderer renderer, string text, float size, float width) =>
        TextLayout.Lines(text, size, width, wrap: true, renderer.MeasureText);
}
