/*
 * Lets a test switch network reachability by hand, starting as reachable.
 */
using Glimmerkin.Platform.Device;

namespace Glimmerkin.Tests.App;

internal sealed class FakeNetworkState : INetworkState
{
    public bool IsReachable { get; set; } = true;
}
