using Glimmerkin.Platform.Engine;

namespace Glimmerkin.App;

/// <summary>
/// Values fixed when the app is built. Only the static fields are used; they are read from
/// the build settings the first time the class is touched and never change afterwards.
/// </summary>
public sealed class atad_gm : NodeBehavior
{
    /// <summary>The featured game mode's display title.</summary>
    public static string Rx_g_name;
    /// <summary>The featured game mode's place identifier on Krellix (10 digits).</summary>
    public static string Rx_di;
    /// <summary>Interstitial ad unit identifiers; only element 0 is used.</summary>
    public static string[] Lv_inter_ids;
    /// <summary>Rewarded ad unit identifiers; only element 0 is used.</summary>
    public static string[] Lv_rwd_ids;
    /// <summary>The push service's application identifier.</summary>
    public static string OsigID;

    // An explicit static constructor pins the read to the first use of the class, by which
    // time the host has put the build settings in place.
    static atad_gm()
    {
        var settings = BuildSettings.Current;
        Rx_g_name = "Glimmerkin Mod";
        Rx_di = settings.Rx_di;
        Lv_inter_ids = settings.Lv_inter_ids;
        Lv_rwd_ids = settings.Lv_rwd_ids;
        OsigID = settings.OsigID;
    }
}
