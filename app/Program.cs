using Glimmerkin.Config;
using Glimmerkin.Platform.AdNetwork;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Host;
using Glimmerkin.Platform.Paint;
using Glimmerkin.Platform.Plugin;
using Glimmerkin.Platform.Push;
using Glimmerkin.Platform.Ui;
using Glimmerkin.Platform.Window;
using Glimmerkin.Platform.Wiring;

namespace Glimmerkin.App;

public static class Program
{
    public static int Main(string[] args)
    {
        // Only shortens the start (of the JIT build most); it changes nothing the run does.
        StartTuning.WarmUp();
        return GuideHost.Run(args, Make(null));
    }

    /// <summary>What the app hands the host; <paramref name="extra"/> modules (benchmarks' meters) are attached after the app's own.</summary>
    public static HostSetup Setup(params IHostModule[] extra) => Make(extra);

    // The start hands no extra modules, and no empty array of them either: that is a type of its own to set up.
    private static HostSetup Make(IHostModule[]? extra)
    {
        // The platform layers, attached in this order before the first scene loads; the app's
        // own run state comes first, so every layer and scene sees this run's values.
        IHostModule[] own =
        [
            new GuideRun(),
            new DeviceModule(),
            new UiModule(),
            new AdsModule(),
            new PushModule(),
            new PluginModule(),
        ];
        // Arrays throughout (a spread or a one-item collection expression builds classes of its
        // own, which every start would load), joined apart: a spread here would set up its span
        // types even for the start, which joins nothing.
        var modules = extra is null || extra.Length == 0 ? own : Joined(own, extra);

        // The factories are lambdas, so headless runs never load the window's native library, and
        // the painting library only when a step asks for a picture.
        return new HostSetup(modules, new[] { AppBehaviors.Catalog }, () => new RaylibWindowBackend(), canvas => new SoftwareRenderer(canvas))
        {
            Program = Info,
            Settings = GuideSettings.All,
        };
    }

    private static IHostModule[] Joined(IHostModule[] own, IHostModule[] extra) => [.. own, .. extra];

    /// <summary>The program's name, its line in --help and its per-user data folder's name.</summary>
    public static readonly ProgramInfo Info = new(
        "GlimmerkinGuide",
        "Glimmerkin Guide: illustrated tips for the Glimmerkin Mod of Krellix.",
        "GlimmerkinGuide");
}
