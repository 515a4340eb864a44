using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Render;

namespace Glimmerkin.Platform.Ui;

/// <summary>
/// screenshot FILE: in the window, saves the last drawn frame; headless, paints the frame as the
/// window would into a PNG of the canvas's size. Right after a scene loads it first lets the
/// frame run that starts the new screen, as the window would show it.
/// </summary>
internal sealed class ScreenshotStep(string file) : ScriptAction
{
    public override bool Step(ScriptContext context)
    {
        var trace = context.Runtime.Trace;
        var full = Path.GetFullPath(file);
        if (UiLayout.RendererOf(context.Runtime) is IScreenshotSource source)
        {
            if (Path.GetDirectoryName(full) is { } folder) Directory.CreateDirectory(folder);
            if (!source.SaveScreenshot(full, out var reason))
            {
                trace.Emit("screenshot", ("file", file), ("saved", false), ("reason", reason));
                throw context.Fail($"could not save the screenshot: {reason}");
            }
            trace.Emit("screenshot", ("file", file), ("saved", true));
            return true;
        }
        if (HeadlessPictures.For(context.Runtime) is null)
        {
            trace.Emit("screenshot", ("file", file), ("saved", false), ("reason", "headless: there is no window to capture"));
            return true;
        }
        if (context.Runtime.StartsPending) return false;
        var image = FramePicture.Take(context, out var canvas, out var why);
        try
        {
            if (image is null || canvas is null) throw new IOException(why);
            canvas.WritePng(full, image);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            trace.Emit("screenshot", ("file", file), ("saved", false), ("reason", e.Message));
            throw context.Fail($"could not save the screenshot: {e.Message}");
        }
        trace.Emit("screenshot", ("file", file), ("saved", true));
        return true;
    }
}
