using System.Numerics;
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Render;

/// <summary>
/// The bands of the screen outside its safe area (a notch, a gesture bar), drawn dark over the
/// app's frame with the gesture bar's handle, so the band reads as the phone's own. The window
/// and the headless pictures draw them alike.
/// </summary>
public static class UnsafeBands
{
    public static readonly Rgba BandColor = new(0.04f, 0.04f, 0.05f, 1f);
    public static readonly Rgba HandleColor = new(0.55f, 0.55f, 0.58f, 1f);

    /// <summary>Calls <paramref name="fill"/> (a rectangle, a colour, a corner radius) for each band and the handle.</summary>
    public static void Draw(Vector2 canvas, RectF safe, Action<RectF, Rgba, float> fill)
    {
        var w = canvas.X;
        var h = canvas.Y;
        fill(new RectF(0, 0, w, safe.Y), BandColor, 0f);
        fill(new RectF(0, safe.Bottom, w, h - safe.Bottom), BandColor, 0f);
        fill(new RectF(0, safe.Y, safe.X, safe.Height), BandColor, 0f);
        fill(new RectF(safe.Right, safe.Y, w - safe.Right, safe.Height), BandColor, 0f);
        var bottomBand = h - safe.Bottom;
        if (bottomBand >= 24f)
            fill(new RectF(w * 0.35f, safe.Bottom + bottomBand / 2f - 6f, w * 0.3f, 12f), HandleColor, 6f);
    }
}
