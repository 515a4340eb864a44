using Glimmerkin.Ads;
using Glimmerkin.Config;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Push;
using Glimmerkin.Platform.Ui;

namespace Glimmerkin.App;

/// <summary>
/// The start-up screen. It paints its camera with a palette colour, starts the push service,
/// selects the app's colour theme and moves on: as soon as the first interstitial is ready,
/// or after 13 seconds, to the consent scene on the first run and to the first tip afterwards.
/// </summary>
public sealed class Loading : NodeBehavior
{
    public const string ConsentKey = "GDPRKEYBEN";
    public const string ColorKey = "color";
    public const string ConsentScene = "GdprUpdated";
    public const string FirstTipScene = "KrellixGuide0";

    private const float DarkerFactor = 0.5f;
    private const float Darker2Factor = 0.8f;
    private const double RouteDelaySeconds = 13.0;

    /// <summary>The palette; one entry becomes the theme on the first launch.</summary>
    public string[] hexcolors =
    {
        "#eb52ff", "#f94144", "#f8961e", "#90be6d", "#06d6a0", "#e56b6f", "#32cbff", "#966eff", "#fa20c4",
    };

    /// <summary>The theme colour; source of the two shades screens paint with (kept in <see cref="ThemeColors"/>).</summary>
    public static Rgba UIBaseColor { get => ThemeColors.UIBaseColor; set => ThemeColors.UIBaseColor = value; }
    /// <summary>Theme × 0.5: camera backgrounds.</summary>
    public static Rgba UIBaseColor_Darker { get => ThemeColors.UIBaseColor_Darker; set => ThemeColors.UIBaseColor_Darker = value; }
    /// <summary>Theme × 0.8: themed panels, buttons and bars.</summary>
    public static Rgba UIBaseColor_Darker_2 { get => ThemeColors.UIBaseColor_Darker_2; set => ThemeColors.UIBaseColor_Darker_2 = value; }

    public Camera? cam;

    protected override void OnCreated()
    {
        Runtime.Clock.TargetFrameRate = 60;
        var index = Runtime.Dice.Range(0, 9);
        HtmlColor.TryParse(hexcolors[index], out var c);
        cam!.BackgroundColor = new Rgba(c.R, c.G, c.B, 1f);
    }

    protected override void OnBegin()
    {
        InitPushService();
        RunSequence(RouteAfterDelay());
        SelectTheme();
    }

    /// <summary>The ready check: the first interstitial after ad loading began takes the ready route, once.</summary>
    protected override void OnTick()
    {
        var ads = AllAds.Instance;
        if (ads is null || !ads.Ads_initialization_done) return;
        if (!ads.IsInterstitialAvaliable()) return;
        ads.Ads_initialization_done = false;
        InterstitialIsAvailbleShowIt();
    }

    /// <summary>The ready route: consent first, or the interstitial on the way to the tips.</summary>
    public void InterstitialIsAvailbleShowIt()
    {
        switch (Runtime.Store.GetInt(ConsentKey, 0))
        {
            case 0:
                Runtime.LoadScene(ConsentScene);
                break;
            case 1:
                AllAds.Instance?.ShowInterstitial();
                Gotothiscene();
                break;
        }
    }

    public void Gotothiscene() => Runtime.LoadScene(FirstTipScene);

    private void InitPushService() => Runtime.Services.TryGet<IPushService>()?.Initialize(atad_gm.OsigID);

    /// <summary>The timer route: 13 seconds, then on by the consent key, without an advert.</summary>
    private IEnumerable<Wait?> RouteAfterDelay()
    {
        yield return Wait.Seconds(RouteDelaySeconds);
        switch (Runtime.Store.GetInt(ConsentKey, 0))
        {
            case 0:
                Runtime.LoadScene(ConsentScene);
                break;
            case 1:
                Gotothiscene();
                break;
        }
    }

    /// <summary>Derives the theme from the stored colour, drawing and storing one on the first launch.</summary>
    public void SelectTheme()
    {
        var store = Runtime.Store;
        if (store.GetText(ColorKey, "") == "")
        {
            var entry = hexcolors[Runtime.Dice.Range(0, 9)];
            DeriveTheme(entry);
            store.SetText(ColorKey, entry);
        }
        else
        {
            DeriveTheme(store.GetText(ColorKey, ""));
        }
    }

    /// <summary>Parses an HTML colour text; a text that does not parse gives all four channels 0.</summary>
    public Rgba HexToColor(string text)
    {
        HtmlColor.TryParse(text, out var c);
        return c;
    }

    private void DeriveTheme(string text)
    {
        var c = HexToColor(text);
        UIBaseColor = c.WithAlpha(1f);
        UIBaseColor_Darker = new Rgba(DarkerFactor * UIBaseColor.R, DarkerFactor * UIBaseColor.G, DarkerFactor * UIBaseColor.B, 1f);
        UIBaseColor_Darker_2 = new Rgba(Darker2Factor * UIBaseColor.R, Darker2Factor * UIBaseColor.G, Darker2Factor * UIBaseColor.B, 1f);
    }
}
