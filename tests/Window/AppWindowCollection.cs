namespace Glimmerkin.Tests.Window;

/// <summary>
/// Tests that run the built app in a window, as child processes, on a display of their own: their
/// windows never cover the window of a test in <see cref="WindowCollection"/>, nor take its input.
/// They run one at a time, as they share that display.
/// </summary>
[CollectionDefinition(Name)]
public sealed class AppWindowCollection : ICollectionFixture<AppDisplayHolder>
{
    public const string Name = "App windows";
}
