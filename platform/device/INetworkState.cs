namespace Glimmerkin.Platform.Device;

/// <summary>Whether the emulated phone reports the network as reachable.</summary>
public interface INetworkState
{
    bool IsReachable { get; }
}
