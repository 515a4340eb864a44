using Glimmerkin.Platform.Engine;

namespace Glimmerkin.App;

/// <summary>The start-up screen; owner of the theme colours.</summary>
public sealed class Loading : NodeBehavior
{
    public static Rgba UIBaseColor;
    public static Rgba UIBaseColor_Darker;
    public static Rgba UIBaseColor_Darker_2;
}
