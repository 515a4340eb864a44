using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Config;

/// <summary>
/// Values fixed when the app is built. Only the static fields are used; the app
/// fills them from the run's build settings at the start of each run, before the first scene loads.
/// </summary>
public sealed class atad_gm : NodeBehavior
{
    /// <summary>The featured game mode's display title.</summary>
    public static string Rx_g_name = GameModeTitle;
    /// <summary>The featured game mode's place identifier on Krellix (10 digits).</summary>
    public static string Rx_di = "";
    /// <summary>Interstitial ad unit identifiers; only element 0 is used.</summary>
    public static string[] Lv_inter_ids = [];
    /// <summary>Rewarded ad unit identifiers; only element 0 is used.</summary>
    public static string[] Lv_rwd_ids = [];
    /// <summary>The push service's application identifier.</summary>
    public static string OsigID = "";

    internal const string GameModeTitle = "Glimmerkin Mod";

    /// <summary>Takes this run's values; called once per run, by the app.</summary>
    internal static void Fill(BuildSettings settings)
    {
        Rx_g_name = GameModeTitle;
        Rx_di = settings.Text(GuideSettings.Rx_di);
        Lv_inter_ids = settings.Texts(GuideSettings.Lv_inter_ids);
        Lv_rwd_ids = settings.Texts(GuideSettings.Lv_rwd_ids);
        OsigID = settings.Text(GuideSettings.OsigID);
    }
}
