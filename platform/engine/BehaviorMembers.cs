namespace Glimmerkin.Platform.Engine;

/// <summary>What one behaviour class itself declares for scene files and bindings: its settable fields and its operations.</summary>
/// <param name="Fields">Fields the class declares that scene files may set: public ones and those marked <see cref="SceneFieldAttribute"/>.</param>
/// <param name="Operations">Instance methods the class declares that take nothing, a whole number or a text.</param>
public sealed record BehaviorMembers(IReadOnlyList<SceneFieldSlot> Fields, IReadOnlyList<BehaviorOperation> Operations);
