using Glimmerkin.Config;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Ui;

namespace Glimmerkin.Screens;

/// <summary>
/// How screens wear the theme picked at start-up: the camera takes the darker colour,
/// panels and themed images the lighter one. The colours are read at the moment of the call.
/// </summary>
public static class ScreenTheme
{
    /// <summary>Paints the camera's background, skipping a camera that is not set.</summary>
    public static void PaintCamera(Camera? camera)
    {
        if (NodeBehavior.IsSet(camera)) camera!.BackgroundColor = ThemeColors.UIBaseColor_Darker;
    }

    /// <summary>Tints a themed image, skipping one that is not set.</summary>
    public static void Tint(UiImage? image)
    {
        if (NodeBehavior.IsSet(image)) image!.Tint = ThemeColors.UIBaseColor_Darker_2;
    }
}
