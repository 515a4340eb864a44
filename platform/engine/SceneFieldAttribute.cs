namespace Glimmerkin.Platform.Engine;

/// <summary>Lets scene files set a non-public field of a behaviour.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneFieldAttribute : Attribute { }
