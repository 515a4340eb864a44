using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Render;

namespace Glimmerkin.Platform.Host;

/// <summary>Hands a run the pictures its steps may ask for; the canvas is only made when one does.</summary>
internal static class HeadlessPictureWiring
{
    /// <summary>The font the window draws every text with, under assets/.</summary>
    public const string FontAsset = "fonts/DejaVuSans.ttf";

    public static void Attach(HostContext host, Func<PictureSpec, IPictureCanvas>? factory, DeviceProfile profile)
    {
        if (factory is null) return;
        var safe = profile.SafeAreaIsWholeScreen ? (RectF?)null : profile.SafeAreaOnCanvas;
        var spec = new PictureSpec(profile.CanvasSize, safe, Path.Combine(host.AssetsFolder, FontAsset));
        var options = host.Options;
        var reportFolder = options.TraceFile is string trace ? Path.GetDirectoryName(Path.GetFullPath(trace)) : null;
        var pictures = new HeadlessPictures(() => factory(spec), reportFolder, options.UpdateGoldens);
        host.Services.Set(pictures);
        host.Runtime.DisposeWithRun(pictures);
    }
}
