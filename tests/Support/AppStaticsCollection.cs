namespace Glimmerkin.Tests.Support;

/// <summary>
/// Tests that run the app's own behaviours in this process. The app publishes static values (its
/// build values, theme, tip index and singletons, set afresh by each run), so one such run at a
/// time: these tests run one after another, beside the rest of the suite.
/// </summary>
[CollectionDefinition(Name)]
public sealed class AppStaticsCollection
{
    public const string Name = "AppStatics";
}
