using Glimmerkin.Ads;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Ui;

namespace Glimmerkin.Screens;

/// <summary>The consent notice, shown at every launch until the user accepts it.</summary>
public sealed class GdprUpdated : NodeBehavior
{
    public Camera? Maincam;
    /// <summary>The accept button's image.</summary>
    public UiImage? button;
    /// <summary>The image behind the notice text.</summary>
    public UiImage? backgroundtext;

    protected override void OnCreated()
    {
        ScreenTheme.PaintCamera(Maincam);
        ScreenTheme.Tint(button);
        ScreenTheme.Tint(backgroundtext);
    }

    /// <summary>Accepts: remembers it for good, offers an interstitial and opens the guide.</summary>
    public void Gdprok()
    {
        // Stored first, so the acceptance holds whatever happens with the advert.
        Runtime.Store.SetInt("GDPRKEYBEN", 1);
        AllAds.Instance?.ShowInterstitial();
        Runtime.LoadScene("KrellixGuide0");
    }
}
