using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Render;

namespace Glimmerkin.Platform.Ui;

/// <summary>screenshot FILE: saves the last drawn frame when the renderer can; headless only traces that it did not.</summary>
internal sealed class ScreenshotStep(string file) : ScriptAction
{
    public override bool Step(ScriptContext context)
    {
        var trace = context.Runtime.Trace;
        if (UiLayout.RendererOf(context.Runtime) is not IScreenshotSource source)
        {
            trace.Emit("screenshot", ("file", file), ("saved", false), ("reason", "headless: there is no window to capture"));
            return true;
        }
        var full = Path.GetFullPath(file);
        if (Path.GetDirectoryName(full) is { } folder) Directory.CreateDirectory(folder);
        if (!source.SaveScreenshot(full, out var reason))
        {
            trace.Emit("screenshot", ("file", file), ("saved", false), ("reason", reason));
            throw context.Fail($"could not save the screenshot: {reason}");
        }
        trace.Emit("screenshot", ("file", file), ("saved", true));
        return true;
    }
}
