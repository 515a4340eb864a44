using Glimmerkin.Platform.AdNetwork;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Wiring;

namespace Glimmerkin.Tests.Device;

/// <summary>
/// Every screen the phone draws over the app, by a short name: the ads (a rewarded one counting
/// down and with its reward in), the share sheet, each other app's page, and toasts, so the
/// contrast and layout tables can look at each on every device and font size.
/// </summary>
internal static class PhoneScreens
{
    public static readonly string[] Names =
    [
        "interstitial", "rewarded", "rewarded, reward in", "share sheet",
        "store: our page", "store: an app to install", "store: an unlisted app", "store: no such page",
        "client joining", "client: an unknown place", "client: a broken link", "browser",
        "Messages", "Mail", "Notes", "toast", "toast: a long one",
    ];

    private const string SharedText = "Get Test GuideNow from the link below. \nCheers\n\nhttps://apps.store.example/store/apps/details?id=com.test.guide";

    /// <summary>A rig on <paramref name="device"/> at <paramref name="fontScale"/> with the screen <paramref name="name"/> in front.</summary>
    public static PhoneRig Open(string name, string device, float fontScale)
    {
        var rig = new PhoneRig(new ModuleOptions { Device = device, FontScale = fontScale });
        switch (name)
        {
            case "interstitial": rig.ShowAd(AdFormat.Interstitial); break;
            case "rewarded": rig.ShowAd(AdFormat.Rewarded); break;
            case "rewarded, reward in":
                var showing = rig.ShowAd(AdFormat.Rewarded);
                Assert.True(rig.Runtime.RunUntil(() => !showing.CountdownRunning, showing.CountdownSeconds + 2));
                break;
            case "share sheet": rig.Share("I Like Test Guide", SharedText); break;
            case "store: our page": rig.Runtime.App.OpenUrl("market://details?id=com.test.guide"); break;
            case "store: an app to install": rig.Runtime.App.OpenUrl(AdOverlay.AdvertiserLink(AdFormat.Rewarded)); break;
            case "store: an unlisted app": rig.Runtime.App.OpenUrl("market://details?id=com.other.app"); break;
            case "store: no such page": rig.Runtime.App.OpenUrl(PhoneRig.StorePage); break;
            case "client joining":
                rig.Phone.Activities.ClientMods.Add(new ModRecord("LanternCaves.gmod", 20480));
                rig.Runtime.App.OpenUrl("krellix://placeID=1003235466");
                break;
            case "client: an unknown place": rig.Runtime.App.OpenUrl("krellix://placeID=42"); break;
            case "client: a broken link": rig.Runtime.App.OpenUrl("krellix://placeID=x"); break;
            case "browser": rig.Runtime.App.OpenUrl("https://example.com/a/page/with/a/long/address/that/wraps"); break;
            case "toast": rig.Phone.Toasts.Show("Message sent"); break;
            case "toast: a long one": rig.Phone.Toasts.Show("Settings will not be kept: the data folder cannot be written just now"); break;
            default:
                rig.Share("I Like Test Guide", SharedText);
                rig.Script("pick " + name);
                break;
        }
        rig.Frames(1);
        return rig;
    }
}
