namespace Glimmerkin.Platform.AdNetwork;

/// <summary>What the network tells about an ad it loaded or showed.</summary>
public sealed record AdInfo(string AdUnitId, string Format, string NetworkName, double Revenue);
