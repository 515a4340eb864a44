using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;

namespace Glimmerkin.Platform.Ui;

/// <summary>
/// A picture of the frame as the screen shows it, painted without a window: the whole frame
/// (the UI, the phone's overlays, the focus ring) is drawn into the run's picture canvas now.
/// </summary>
internal static class FramePicture
{
    /// <summary>Paints the frame; null (and why) when the run has no picture canvas or it cannot be made.</summary>
    public static PixelImage? Take(ScriptContext context, out IPictureCanvas? canvas, out string reason) =>
        Take(context.Runtime, UiScriptTargets.Ui(context), out canvas, out reason);

    /// <summary>As <see cref="Take(ScriptContext, out IPictureCanvas?, out string)"/>, for the UI of <paramref name="runtime"/>.</summary>
    public static PixelImage? Take(Runtime runtime, UiSystem ui, out IPictureCanvas? canvas, out string reason)
    {
        canvas = null;
        reason = "";
        if (HeadlessPictures.For(runtime) is not { } pictures)
        {
            reason = "headless: this build paints no pictures";
            return null;
        }
        try
        {
            canvas = pictures.Canvas;
            ui.RefreshLayout();
            ui.DrawFrame(canvas);
            return canvas.Pixels();
        }
        catch (Exception e) when (e is DllNotFoundException or TypeInitializationException or BadImageFormatException
                                      or IOException or UnauthorizedAccessException or InvalidDataException or InvalidOperationException)
        {
            canvas = null;
            reason = $"the picture could not be painted: {e.Message}";
            return null;
        }
    }
}
