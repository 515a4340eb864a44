using System.Numerics;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;

namespace Glimmerkin.Platform.Device;

/// <summary>
/// One emulated device: its screen in pixels, the safe area of that screen (lower-left
/// origin), what the app is told it runs on, and the size of the desktop window that shows it.
/// </summary>
/// <remarks>
/// The app lays out in a canvas that is always <see cref="CanvasWidth"/> pixels wide; its
/// height follows the screen's aspect, so a 1080 × 1920 phone gets the 1080 × 1920 reference
/// canvas and a taller 1080 × 2400 phone a 1080 × 2400 canvas (nothing is stretched, the
/// extra height is simply more room).
/// </remarks>
public sealed record DeviceProfile(
    string Name,
    int ScreenWidth,
    int ScreenHeight,
    ScreenRect SafeArea,
    RunPlatform Platform,
    int WindowWidth,
    int WindowHeight)
{
    public const float CanvasWidth = 1080f;

    /// <summary>The canvas the app lays out in: 1080 wide, as tall as the screen's aspect asks.</summary>
    public Vector2 CanvasSize => new(CanvasWidth, MathF.Round(CanvasWidth * ScreenHeight / ScreenWidth));

    /// <summary>Canvas pixels per screen pixel.</summary>
    public float CanvasPerScreenPixel => CanvasWidth / ScreenWidth;

    /// <summary>True when the safe area is the whole screen (no notch, no bars).</summary>
    public bool SafeAreaIsWholeScreen =>
        SafeArea.X <= 0 && SafeArea.Y <= 0 && SafeArea.Right >= ScreenWidth && SafeArea.Top >= ScreenHeight;

    /// <summary>The safe area in canvas pixels (top-left origin, y down), for drawing.</summary>
    public RectF SafeAreaOnCanvas
    {
        get
        {
            var k = CanvasPerScreenPixel;
            var topFromTop = ScreenHeight - SafeArea.Top;
            return new RectF(SafeArea.X * k, topFromTop * k, SafeArea.Width * k, SafeArea.Height * k);
        }
    }
}
