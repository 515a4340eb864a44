using System.Numerics;
using Glimmerkin.Platform.Render;

namespace Glimmerkin.Platform.Device;

/// <summary>
/// Where the controls of another app's page sit, in canvas pixels: the bar's "< Back", the store
/// page's Open or Install button, and the send (or save) button of a shared text. The painter
/// draws them there and the overlay hit-tests the same rectangles.
/// </summary>
internal static class AppPageLayout
{
    public const float BarHeight = 220f;

    public static RectF Back(float topInset) => new(28, topInset + 56, 220, 108);

    /// <summary>A control on the bar's right end (a mail's Send, a note's Save).</summary>
    public static RectF BarAction(Vector2 canvas, float topInset) => new(canvas.X - 28 - 200, topInset + 56, 200, 108);

    /// <summary>Where the page under the bar starts.</summary>
    public static float PageTop(float topInset) => topInset + BarHeight + 60;

    public static RectF StoreIcon(float topInset) => new(70, PageTop(topInset), 220, 220);

    public static RectF StoreButton(Vector2 canvas, float topInset) => new(70, PageTop(topInset) + 520, canvas.X - 140, 132);

    /// <summary>The round send button beside a message being written, above the bottom band.</summary>
    public static RectF MessageSend(Vector2 canvas, float bottomInset) => new(canvas.X - 40 - 200, canvas.Y - bottomInset - 40 - 132, 200, 132);
}
