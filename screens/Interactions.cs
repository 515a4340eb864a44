using Glimmerkin.Ads;
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Screens;

/// <summary>Counts a user's move between screens with the advert manager, which may answer with an interstitial.</summary>
public static class Interactions
{
    /// <summary>
    /// The trace kind of a counted move; fields "scene" (where it started), "op" (the operation)
    /// and "turn" (the manager took it as an interstitial's turn).
    /// </summary>
    public const string TraceKind = "interaction";

    /// <summary>Counts one move made by <paramref name="operation"/> of <paramref name="from"/>.</summary>
    public static void Count(NodeBehavior from, string operation)
    {
        // The start-up scene always creates the manager first; a screen opened without it still moves on.
        var turn = AllAds.Instance?.AdsInterAcitonTrigger() ?? false;
        from.Runtime.Trace.Emit(TraceKind, ("scene", from.Runtime.ActiveSceneName), ("op", $"{from.GetType().Name}.{operation}"), ("turn", turn));
    }
}
