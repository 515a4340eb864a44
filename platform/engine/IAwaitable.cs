namespace Glimmerkin.Platform.Engine;

/// <summary>Something a timed sequence can wait for.</summary>
public interface IAwaitable
{
    /// <summary>Read once a frame on the main thread.</summary>
    bool IsDone { get; }
}
