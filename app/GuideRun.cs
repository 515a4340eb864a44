using Glimmerkin.Ads;
using Glimmerkin.Config;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Wiring;
using Glimmerkin.Screens;
using Glimmerkin.Services;

namespace Glimmerkin.App;

/// <summary>
/// The one place the app's published static values are set and reset. The host attaches it
/// first, so every run starts from its own settings, with no theme, tip index or registered
/// singleton left over from an earlier run in the same process.
/// </summary>
public sealed class GuideRun : IHostModule
{
    public void Attach(HostContext host) => Begin(host.Runtime);

    /// <summary>Starts the app's static values afresh for <paramref name="runtime"/>'s run.</summary>
    public static void Begin(Runtime runtime)
    {
        atad_gm.Fill(runtime.Settings);
        ThemeColors.Clear();
        KrellixGuideContoller.scenecounterKrlx = 0;
        AllAds.ForgetInstance();
        RateUsController.ForgetInstance();
    }
}
