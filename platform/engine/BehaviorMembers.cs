namespace Glimmerkin.Platform.Engine;

/// <summary>What one behaviour class itself declares for scene files and bindings: its settable fields and its operations.</summary>
/// <param name="fields">Fields the class declares that scene files may set: public ones and those marked <see cref="SceneFieldAttribute"/>.</param>
/// <param name="operations">Instance methods the class declares that take nothing, a whole number or a text.</param>
// A plain class: a record's equality would be one more type a start sets up.
public sealed class BehaviorMembers(IReadOnlyList<SceneFieldSlot> fields, IReadOnlyList<BehaviorOperation> operations)
{
    /// <inheritdoc cref="BehaviorMembers(IReadOnlyList{SceneFieldSlot}, IReadOnlyList{BehaviorOperation})" path="/param[@name='fields']"/>
    public IReadOnlyList<SceneFieldSlot> Fields { get; } = fields;
    /// <inheritdoc cref="BehaviorMembers(IReadOnlyList{SceneFieldSlot}, IReadOnlyList{BehaviorOperation})" path="/param[@name='operations']"/>
    public IReadOnlyList<BehaviorOperation> Operations { get; } = operations;
}
