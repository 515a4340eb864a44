namespace Glimmerkin.Tests.Window;

/// <summary>
/// Tests that open a window in this process. The window library allows one window per process,
/// so they run one at a time; each opens and closes its own window on the test's thread. The lane
/// runs beside the rest of the suite: nothing else in this process opens a window or uses its display.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<DisplayHolder>
{
    public const string Name = "Window";
}
