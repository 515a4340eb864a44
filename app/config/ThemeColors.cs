using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Config;

/// <summary>
/// The colour theme of this launch: the base colour and the two shades screens paint with
/// (camera backgrounds take <see cref="UIBaseColor_Darker"/>, themed images
/// <see cref="UIBaseColor_Darker_2"/>). The start-up screen selects them; the app
/// clears them at the start of a run.
/// </summary>
public static class ThemeColors
{
    public static Rgba UIBaseColor;
    /// <summary>Theme × 0.5: camera backgrounds.</summary>
    public static Rgba UIBaseColor_Darker;
    /// <summary>Theme × 0.8: themed panels, buttons and bars.</summary>
    public static Rgba UIBaseColor_Darker_2;

    internal static void Clear()
    {
        UIBaseColor = default;
        UIBaseColor_Darker = default;
        UIBaseColor_Darker_2 = default;
    }
}
