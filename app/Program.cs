using Glimmerkin.Platform.AdNetwork;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Host;
using Glimmerkin.Platform.Push;
using Glimmerkin.Platform.Ui;
using Glimmerkin.Platform.Window;

namespace Glimmerkin.App;

public static class Program
{
    public static int Main(string[] args) =>
        // The window factory is a lambda, so headless runs never load the window's native library.
        GuideHost.Run(args, new HostSetup(Modules(), [typeof(Program).Assembly], () => new RaylibWindowBackend()));

    /// <summary>
    /// The platform layers, attached in this order before the first scene loads; the app's own
    /// run state comes first, so every layer and scene sees this run's values. New ones each call.
    /// </summary>
    public static IHostModule[] Modules() =>
    [
        new GuideRun(),
        new DeviceModule(),
        new UiModule(),
        new AdsModule(),
        new PushModule(),
    ];
}
