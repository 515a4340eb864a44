using Glimmerkin.Ads;
using Glimmerkin.Config;
using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Ui;
using Glimmerkin.Services;

namespace Glimmerkin.Screens;

/// <summary>
/// The screen after the last tip. Play shows an advert and then asks whether to open the game
/// mode; Yes starts the Krellix client with a deep link to the mode's place. It also opens the
/// rate-us dialog, and its previous operation (a button and the Android back key) returns to
/// the guide. While enabled it listens to the advert manager's two reward events.
/// </summary>
public sealed class KrellixFinal : NodeBehavior, ISceneCheck
{
    /// <summary>What the client takes between its scheme and the place identifier.</summary>
    public const string PlaceLinkInfix = "://placeID=";
    private const string ViewAction = "android.intent.action.VIEW";
    private const string GuideScene = "KrellixGuide0";

    public Camera? Maincam;
    public UiImage? option1;
    public UiImage? option2;
    public UiImage? option3;
    public UiImage? option4;
    /// <summary>Asks whether to open the game mode; laid out inactive.</summary>
    public SceneNode? ConsentWindow;
    /// <summary>A button object of the layout; nothing reads it.</summary>
    public SceneNode? BtnUnlock;

    protected override void OnCreated()
    {
        ScreenTheme.PaintCamera(Maincam);
        ScreenTheme.Tint(option1);
        ScreenTheme.Tint(option2);
        ScreenTheme.Tint(option3);
        ScreenTheme.Tint(option4);
    }

    protected override void OnEnabled()
    {
        if (AllAds.Instance is not { } ads) return;
        ads.RewardCallBackOk += OnRewardOk;
        ads.RewardCallBackNo += OnRewardNo;
    }

    protected override void OnDisabled()
    {
        if (AllAds.Instance is not { } ads) return;
        ads.RewardCallBackNo -= OnRewardNo;
        ads.RewardCallBackOk -= OnRewardOk;
    }

    protected override void OnTick()
    {
        if (!BackKey.ReachesScreen(Runtime)) return;
        // The question is this screen's own dialog: back closes it and the screen stays.
        if (ConsentWindow is { ActiveSelf: true }) CloseConsentWindow();
        else PrevFunction();
    }

    /// <summary>A ready rewarded ad first, the question once it is earned; otherwise an interstitial (if one is ready) and the question at once.</summary>
    public void Play()
    {
        var ads = AllAds.Instance;
        if (ads is not null && ads.IsRewardedVidAvaliable())
        {
            ads.ShowRewardedAd();
            return;
        }
        ads?.ShowInterstitial();
        ConsentWindow?.SetActive(true);
    }

    /// <summary>Opens the game mode's place in the Krellix client. Without the client, or on a failed call, nothing starts.</summary>
    public void YesRunKrellix()
    {
        var settings = Runtime.Settings;
        var link = DeepLink(settings.Text(DeviceSettings.ClientUriScheme), atad_gm.Rx_di);
        try
        {
            var bridge = Runtime.Services.TryGet<PhoneBridge>()
                ?? throw new BridgeException(PhoneBridge.ShellClassName, "", "no phone bridge in this run");
            var activity = bridge.Class(PhoneBridge.ShellClassName).GetStatic<BridgeObject>("currentActivity")
                ?? throw new BridgeException(PhoneBridge.ShellClassName, "currentActivity", "no current activity");
            var packages = activity.Call<BridgeObject>("getPackageManager")
                ?? throw new BridgeException(PhoneBridge.ShellClassName, "getPackageManager", "no package manager");
            var uri = bridge.Class("android.net.Uri").CallStatic<BridgeObject>("parse", link);
            var intent = packages.Call<BridgeObject>("getLaunchIntentForPackage", settings.Text(DeviceSettings.ClientPackageName));
            if (intent is null)
            {
                Runtime.Log.Write("Krellix launch: " + settings.Text(DeviceSettings.ClientPackageName) + " is not installed");
                return;
            }
            intent.Call("setClassName", settings.Text(DeviceSettings.ClientPackageName), settings.Text(DeviceSettings.ClientActivityClass));
            intent.Call("setAction", ViewAction);
            intent.Call("setData", uri);
            activity.Call("startActivity", intent);
        }
        catch (BridgeException e)
        {
            Runtime.Log.Write("Krellix launch failed: " + e.Message);
        }
    }

    /// <summary>The link the client opens the place <paramref name="placeId"/> with.</summary>
    public static string DeepLink(string scheme, string placeId) => scheme + PlaceLinkInfix + placeId;

    public void NotRunKrellix() { }

    public void CloseConsentWindow() => ConsentWindow?.SetActive(false);

    public void RateYes()
    {
        if (RateUsController.Instance is { } dialog) dialog.ShowRateUs();
        else Runtime.Log.Write("rate-us dialog is not loaded");
    }

    public void RateNo() { }

    /// <summary>Back to the guide, which shows the last tip again; no interaction is counted.</summary>
    public void PrevFunction() => Runtime.LoadScene(GuideScene);

    private void OnRewardOk() => ConsentWindow?.SetActive(true);

    private void OnRewardNo() { }

    /// <summary>The layout this screen relies on; checked when its scene file is read.</summary>
    public IEnumerable<(string Field, string Reason)> CheckScene()
    {
        if (ConsentWindow is null) yield return (nameof(ConsentWindow), "is required: point it at the window that asks whether to open the game");
        else if (ConsentWindow.ActiveSelf) yield return (nameof(ConsentWindow), "must be laid out inactive: Play opens it");
    }
}
