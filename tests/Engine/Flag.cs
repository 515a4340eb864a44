using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Tests.Engine;

/// <summary>A request that is done when the test says so.</summary>
public sealed class Flag : IAwaitable
{
    public bool IsDone { get; set; }
}
