using Glimmerkin.Platform.AdNetwork;
using Glimmerkin.Platform.Automation;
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
            new UiModule(),
            new AdsModule(),
        ];

        // The window backend joins here once it exists; until then only --headless runs.
        return GuideHost.Run(args, modules, windowFactory: null);
    }
}
