using System.Numerics;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;

namespace Glimmerkin.Platform.Device;

/// <summary>Draws the current toast near the bottom of the screen, above everything; it takes no input and covers nothing.</summary>
public sealed class ToastOverlay(Toasts toasts) : IOverlay
{
    public const int DefaultLayer = 900;
    private const float TextSize = 44f;
    private const float Padding = 36f;

    private static readonly Rgba Pill = Rgba.FromBytes(40, 40, 44, 235);

    public int Layer => DefaultLayer;
    public bool IsVisible => toasts.Current is not null;
    public bool CoversApp => false;
    // A message over whatever has the focus: the ring must not cut through its text.
    public bool AboveFocusRing => true;

    public void Draw(IRenderer renderer, FrameClock clock)
    {
        if (toasts.Current is not { } toast) return;
        var canvas = renderer.CanvasSize;
        var lines = OverlayText.Wrap(renderer, toast.Text, TextSize, canvas.X - 240);
        var width = Math.Max(120f, lines.Max(l => renderer.MeasureText(l, TextSize).X)) + 2 * Padding;
        var lineHeight = TextSize * 1.3f;
        var height = lines.Count * lineHeight + 2 * Padding - (lineHeight - TextSize);
        var box = new RectF((canvas.X - width) / 2, canvas.Y - 240 - height, width, height);
        renderer.FillRect(box, Pill, Math.Min(height / 2, 48));
        for (var i = 0; i < lines.Count; i++)
        {
            var w = renderer.MeasureText(lines[i], TextSize).X;
            renderer.DrawTextLine(lines[i], new Vector2(box.X + (box.Width - w) / 2, box.Y + Padding + i * lineHeight), TextSize, Rgba.White);
        }
    }
}
