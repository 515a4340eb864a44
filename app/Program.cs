using Glimmerkin.Platform.AdNetwork;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Plugin;
using Glimmerkin.Platform.Render.Window;
using Glimmerkin.Platform.Ui;

namespace Glimmerkin.App;

public static class Program
{
    public static int Main(string[] args)
    {
        // The platform layers, attached in this order before the first scene loads.
        // Each layer adds its module here (UI, device, ad network, push, plugin).
        IHostModule[] modules =
        [
            new DeviceModule(),
            new UiModule(),
            new AdsModule(),
            new PluginModule(),
        ];

        // A lambda, so headless runs never load the window's native library.
        return GuideHost.Run(args, modules, windowFactory: () => new RaylibWindowBackend());
    }
}
