using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Tests.Support;

/// <summary>Where the behaviours that tests' scenes name live: the app's and the tests' own probes (listed by the build).</summary>
[BehaviorCatalog]
public static partial class TestBehaviors
{
    public static readonly BehaviorCatalog[] All = [Glimmerkin.App.AppBehaviors.Catalog, Catalog];

    public static readonly BehaviorRegistry Registry = new(All);
}
