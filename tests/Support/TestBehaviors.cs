using System.Reflection;
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Tests.Support;

/// <summary>Where the behaviours that tests' scenes name live: the app's and the tests' own probes.</summary>
public static class TestBehaviors
{
    public static readonly Assembly[] All = [typeof(Glimmerkin.App.Program).Assembly, typeof(TestBehaviors).Assembly];

    public static readonly BehaviorRegistry Registry = new(All);
}
