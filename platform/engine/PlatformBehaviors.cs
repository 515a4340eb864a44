namespace Glimmerkin.Platform.Engine;

/// <summary>The platform's own behaviour classes (the UI toolkit's and the stand-ins'), which every run knows.</summary>
[BehaviorCatalog]
internal static partial class PlatformBehaviors;
