using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Host;

/// <summary>
/// The platform's own behaviour classes (the UI toolkit's and the stand-ins'), listed by the build.
/// It names types of every layer, so it sits at the top: the host hands it to each run's
/// <see cref="BehaviorRegistry"/> with the program's catalogs.
/// </summary>
[BehaviorCatalog]
public static partial class PlatformBehaviors;
