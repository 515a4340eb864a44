namespace Glimmerkin.Platform.Engine;

/// <summary>What the app reports it runs on.</summary>
public enum RunPlatform
{
    /// <summary>The emulated Android phone.</summary>
    Android,
    /// <summary>A plain desktop window.</summary>
    Desktop,
}
