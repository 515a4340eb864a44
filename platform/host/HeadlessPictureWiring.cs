using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Render;
using Glimmerkin.Platform.Wiring;

namespace Glimmerkin.Platform.Host;

/// <summary>Hands a run the pictures its steps may ask for; the canvas is only made when one does.</summary>
internal static class HeadlessPictureWiring
{
    /// <summary>The font the window draws every text with, under assets/.</summary>
    public const string FontAsset = "fonts/DejaVuSans.ttf";

    public static void Attach(HostContext host, Func<PictureSpec, IPictureCanvas>? factory, DeviceProfile profile, string? traceFile, bool updateGoldens)
    {
        if (factory is null) return;
        var safe = profile.SafeAreaIsWholeScreen ? (RectF?)null : profile.SafeAreaOnCanvas;
        var canvas = new PictureSpec(profile.CanvasSize, safe, Path.Combine(host.AssetsFolder, FontAsset));
        var reportFolder = traceFile is string trace ? Path.GetDirectoryName(Path.GetFullPath(trace)) : null;
        var pictures = new HeadlessPictures(() => factory(canvas), reportFolder, updateGoldens);
        host.Services.Set(pictures);
        host.Runtime.DisposeWithRun(pictures);
    }
}
