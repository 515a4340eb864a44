namespace Glimmerkin.Soak;

/// <summary>What a soak reads off the run at one moment.</summary>
internal readonly record struct Sample(long Frame, int Exceptions, int LiveNodes, int Listeners, long HeapBytes, int OpenDescriptors, string Scene);
