namespace Glimmerkin.Platform.Ui;

/// <summary>What a scroll view does at its content's edges.</summary>
public enum MovementKind
{
    /// <summary>The content moves freely past its edges.</summary>
    Unrestricted = 0,
    /// <summary>The content can be pulled past its edges against a rubber band and springs back.</summary>
    Elastic = 1,
    /// <summary>The content stops at its edges.</summary>
    Clamped = 2,
}
