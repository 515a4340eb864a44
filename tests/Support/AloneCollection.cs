namespace Glimmerkin.Tests.Support;

/// <summary>
/// Tests that look at what the whole test process holds (its open descriptors, what a child it
/// starts inherits) and so must not run while other tests open and close things beside them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "Alone";
}
