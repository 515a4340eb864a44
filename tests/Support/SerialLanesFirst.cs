using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestCollectionOrderer("Glimmerkin.Tests.Support.SerialLanesFirst", "Glimmerkin.Tests")]

namespace Glimmerkin.Tests.Support;

/// <summary>
/// Starts the named collections (lanes whose tests run one at a time: the app's statics, this
/// process's windows, the app windows) before the classes that are each a collection of their own,
/// so the longest chains begin with the run and the short classes fill the threads beside them.
/// Within each group the order is xunit's own.
/// </summary>
public sealed class SerialLanesFirst : ITestCollectionOrderer
{
    private readonly DefaultTestCollectionOrderer _default = new();

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        _default.OrderTestCollections(testCollections).OrderBy(c => c.CollectionDefinition is null ? 1 : 0);
}
