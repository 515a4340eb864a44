using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Screens;

/// <summary>The phone's system back key: reported as Escape going down, and only heeded on Android.</summary>
public static class BackKey
{
    /// <summary>True in the one frame in which the back key went down on Android.</summary>
    public static bool Pressed(Runtime runtime) =>
        runtime.App.Platform == RunPlatform.Android && runtime.Input.WentDown(Key.Escape);
}
