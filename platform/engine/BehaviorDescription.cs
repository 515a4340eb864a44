namespace Glimmerkin.Platform.Engine;

/// <summary>
/// One behaviour class as its assembly's build describes it: what the class itself declares.
/// Members it inherits are found through <see cref="BaseType"/>, whose own description may come
/// from another assembly's catalog. The build writes the class's names out, so none is read from
/// the type at run time, and hands its fields and operations as a method that makes them: they
/// are made the first time someone asks, once, so a start pays only for the classes it uses.
/// </summary>
public sealed class BehaviorDescription
{
    private readonly Func<BehaviorMembers> _make;
    // The build hands the class and its base as methods naming them, asked for the first time
    // someone needs the type: naming a class makes the runtime load it, and a start loads only the
    // classes its scenes use. Racing threads get the same type object.
    private readonly Func<Type>? _typeOf, _baseTypeOf;
    private Type? _type, _baseType;
    // Made once, then only read; the gate is made only if two threads ask at once.
    private BehaviorMembers? _members;
    private object? _gate;

    /// <summary>A description with its members at hand (tests and tools); the names are read from <paramref name="type"/>.</summary>
    public BehaviorDescription(Type type, Type? baseType, bool isAbstract, Func<NodeBehavior>? create, bool overridesTick, bool overridesLateTick,
        IReadOnlyList<SceneFieldSlot> fields, IReadOnlyList<BehaviorOperation> operations)
        : this(type, type.Name, type.FullName ?? type.Name, baseType, isAbstract, create, overridesTick, overridesLateTick, members: null!)
    {
        // Nothing is ever made: the members are at hand.
        _members = new BehaviorMembers(fields, operations);
    }

    /// <summary>A description as the build writes it: names as written, members made by <paramref name="members"/> when first asked for.</summary>
    public BehaviorDescription(Type type, string name, string fullName, Type? baseType, bool isAbstract, Func<NodeBehavior>? create,
        bool overridesTick, bool overridesLateTick, Func<BehaviorMembers> members)
        : this(name, fullName, baseType?.FullName ?? baseType?.Name, isAbstract, create, overridesTick, overridesLateTick, members)
    {
        _type = type;
        _baseType = baseType;
    }

    /// <summary>
    /// A description as the build writes it, the class and its base (null when that is
    /// <see cref="NodeBehavior"/> itself) handed as methods naming them, with the base's full name.
    /// </summary>
    public BehaviorDescription(Func<Type> type, string name, string fullName, Func<Type>? baseType, string? baseFullName, bool isAbstract,
        Func<NodeBehavior>? create, bool overridesTick, bool overridesLateTick, Func<BehaviorMembers> members)
        : this(name, fullName, baseType is null ? null : baseFullName ?? throw new ArgumentNullException(nameof(baseFullName)),
            isAbstract, create, overridesTick, overridesLateTick, members)
    {
        _typeOf = type;
        _baseTypeOf = baseType;
    }

    private BehaviorDescription(string name, string fullName, string? baseFullName, bool isAbstract, Func<NodeBehavior>? create,
        bool overridesTick, bool overridesLateTick, Func<BehaviorMembers> members)
    {
        Name = name;
        FullName = fullName;
        BaseFullName = baseFullName;
        IsAbstract = isAbstract;
        Create = create;
        OverridesTick = overridesTick;
        OverridesLateTick = overridesLateTick;
        _make = members;
    }

    /// <summary>The class.</summary>
    public Type Type => _type ??= _typeOf!();
    /// <summary>The class's own name, as <see cref="System.Type.Name"/> gives it.</summary>
    public string Name { get; }
    /// <summary>The class's name with its namespace and containing classes, as <see cref="System.Type.FullName"/> gives it.</summary>
    public string FullName { get; }
    /// <summary>Its base class, or null when that is <see cref="NodeBehavior"/> itself.</summary>
    public Type? BaseType => _baseType ??= _baseTypeOf?.Invoke();
    /// <summary>The full name of <see cref="BaseType"/>, by which the registry finds the base's description; null when there is none.</summary>
    internal string? BaseFullName { get; }
    /// <summary>An abstract class lends its members to others and is never named by a scene file.</summary>
    public bool IsAbstract { get; }
    /// <summary>Makes an instance through the public constructor without arguments; null when there is none.</summary>
    public Func<NodeBehavior>? Create { get; }
    /// <summary>The class itself overrides <see cref="NodeBehavior.OnTick"/>.</summary>
    public bool OverridesTick { get; }
    /// <summary>The class itself overrides <see cref="NodeBehavior.OnLateTick"/>.</summary>
    public bool OverridesLateTick { get; }

    /// <summary>Fields the class declares that scene files may set: public ones and those marked <see cref="SceneFieldAttribute"/>.</summary>
    public IReadOnlyList<SceneFieldSlot> Fields => Members.Fields;
    /// <summary>Instance methods the class declares that take nothing, a whole number or a text.</summary>
    public IReadOnlyList<BehaviorOperation> Operations => Members.Operations;

    /// <summary>Whether the fields and operations have been made yet.</summary>
    internal bool MembersMade => Volatile.Read(ref _members) is not null;

    // Two threads asking at once (the main thread and the background scene check) both wait for
    // the one making them; the build's method only makes slots and shapes and calls nothing of the run.
    private BehaviorMembers Members => Volatile.Read(ref _members) ?? LazyInitializer.EnsureInitialized(ref _members, ref _gate, _make);

    public override string ToString() => FullName;
}
