using Glimmerkin.Ads;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Services;

namespace Glimmerkin.Screens;

/// <summary>
/// The phone's system back key: reported as Escape going down, and only heeded on Android.
/// As on a phone it closes the topmost dialog first; only with no dialog open does it reach the screen.
/// </summary>
public static class BackKey
{
    /// <summary>True in the one frame in which the back key went down on Android.</summary>
    public static bool Pressed(Runtime runtime) =>
        runtime.App.Platform == RunPlatform.Android && runtime.Input.WentDown(Key.Escape);

    /// <summary>
    /// True when the back key went down and no dialog took it: an open rate-us dialog (drawn
    /// above every screen) is hidden instead, as its own hide does, and the screen stays.
    /// </summary>
    public static bool ReachesScreen(Runtime runtime)
    {
        if (!Pressed(runtime)) return false;
        // The network-error panel covers the screen; the advert manager that shows it takes the key.
        if (AllAds.Instance?.Network_error is { ActiveSelf: true }) return false;
        if (RateUsController.Instance is { IsShowing: true } dialog)
        {
            dialog.HideRateUs();
            return false;
        }
        return true;
    }
}
