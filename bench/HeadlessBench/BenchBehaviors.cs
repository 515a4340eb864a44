using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Bench;

/// <summary>The bench's own behaviours, listed by the build.</summary>
[BehaviorCatalog]
public static partial class BenchBehaviors;
