namespace Glimmerkin.Platform.Engine;

/// <summary>A field of a behaviour class that scene files may set.</summary>
/// <param name="Name">The field's name as scene files write it.</param>
/// <param name="Shape">The field's type and how a scene value of it is built.</param>
/// <param name="Set">Stores a value (already of the field's type) into a behaviour of the class.</param>
public sealed record SceneFieldSlot(string Name, SceneValueShape Shape, Action<NodeBehavior, object?> Set);
