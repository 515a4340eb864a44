namespace Glimmerkin.Tests.Window;

/// <summary>
/// Window tests share one display and, as the window library allows one window per process,
/// run one at a time; each opens and closes its own window on the test's thread.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<DisplayHolder>
{
    public const string Name = "Window";
}
