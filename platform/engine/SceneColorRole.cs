namespace Glimmerkin.Platform.Engine;

/// <summary>
/// A colour field that the scene file leaves to the app: written as <c>{"role": "theme-panel"}</c>,
/// it keeps the behaviour's default until the screen that owns the element paints it.
/// </summary>
public sealed record SceneColorRole(string ObjectPath, Type BehaviorType, string Field, string Role)
{
    /// <summary>Camera backgrounds, painted with the theme's darker shade.</summary>
    public const string ThemeBackground = "theme-background";

    /// <summary>Themed panels, buttons and bars, painted with the theme's lighter shade.</summary>
    public const string ThemePanel = "theme-panel";

    public static IReadOnlyList<string> Known { get; } = [ThemeBackground, ThemePanel];
}
