using Glimmerkin.Platform.Engine;

namespace Glimmerkin.App;

/// <summary>Values fixed when the app is built.</summary>
public sealed class atad_gm : NodeBehavior
{
    public static string Rx_g_name = "Glimmerkin Mod";
}
