namespace Glimmerkin.Platform.Engine;

/// <summary>
/// One behaviour class as its assembly's build describes it: what the class itself declares.
/// Members it inherits are found through <see cref="BaseType"/>, whose own description may come
/// from another assembly's catalog.
/// </summary>
/// <param name="Type">The class.</param>
/// <param name="BaseType">Its base class, or null when that is <see cref="NodeBehavior"/> itself.</param>
/// <param name="IsAbstract">An abstract class lends its members to others and is never named by a scene file.</param>
/// <param name="Create">Makes an instance through the public constructor without arguments; null when there is none.</param>
/// <param name="OverridesTick">The class itself overrides <see cref="NodeBehavior.OnTick"/>.</param>
/// <param name="OverridesLateTick">The class itself overrides <see cref="NodeBehavior.OnLateTick"/>.</param>
/// <param name="Fields">Fields the class declares that scene files may set: public ones and those marked <see cref="SceneFieldAttribute"/>.</param>
/// <param name="Operations">Instance methods the class declares that take nothing, a whole number or a text.</param>
public sealed record BehaviorDescription(
    Type Type,
    Type? BaseType,
    bool IsAbstract,
    Func<NodeBehavior>? Create,
    bool OverridesTick,
    bool OverridesLateTick,
    IReadOnlyList<SceneFieldSlot> Fields,
    IReadOnlyList<BehaviorOperation> Operations);
