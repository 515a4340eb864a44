using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Tests.Support;

/// <summary>Where the behaviours that tests' scenes name live: the platform's, the app's and the tests' own probes (listed by the build).</summary>
[BehaviorCatalog]
public static partial class TestBehaviors
{
    public static readonly BehaviorCatalog[] All = [Glimmerkin.Platform.Host.PlatformBehaviors.Catalog, Glimmerkin.App.AppBehaviors.Catalog, Catalog];

    public static readonly BehaviorRegistry Registry = new(All);
}
