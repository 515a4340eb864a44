namespace Glimmerkin.Platform.Engine;

/// <summary>
/// A behaviour class as one run knows it: its own description joined with its base classes', so
/// fields and operations it inherits are found too (the class's own first, as a derived member
/// hides its base's).
/// </summary>
public sealed class BehaviorClass
{
    private readonly BehaviorDescription _own;
    private readonly BehaviorClass? _base;
    // A base class no catalog described: what it declares is unknown, so assume it ticks.
    private readonly bool _baseUnknown;

    // The catalog that listed it: when it knows its assembly, its build lists only its own
    // classes, so the type need not be loaded to tell.
    private readonly BehaviorCatalog? _listedBy;

    internal BehaviorClass(BehaviorDescription own, BehaviorClass? baseClass, bool baseUnknown, BehaviorCatalog? listedBy = null)
    {
        _own = own;
        _listedBy = listedBy;
        _base = baseClass;
        _baseUnknown = baseUnknown;
        TicksEveryFrame = own.OverridesTick || baseUnknown || (baseClass?.TicksEveryFrame ?? false);
        LateTicksEveryFrame = own.OverridesLateTick || baseUnknown || (baseClass?.LateTicksEveryFrame ?? false);
    }

    public Type Type => _own.Type;
    /// <summary>The assembly that holds the class.</summary>
    internal System.Reflection.Assembly Assembly => _listedBy?.Assembly ?? Type.Assembly;
    public string Name => _own.Name;
    /// <summary>The name with namespace and containing classes, which a scene file may use when the short one fits several.</summary>
    public string FullName => _own.FullName;
    public bool IsAbstract => _own.IsAbstract;
    /// <summary>A scene file can create it: it has a public constructor without arguments.</summary>
    public bool CanCreate => _own.Create is not null;
    /// <summary>The class overrides the every-frame call; others are skipped each frame.</summary>
    public bool TicksEveryFrame { get; }
    /// <summary>The class overrides the late every-frame call.</summary>
    public bool LateTicksEveryFrame { get; }

    public NodeBehavior Create()
    {
        var b = (_own.Create ?? throw new InvalidOperationException($"{Name} has no constructor without arguments"))();
        b.MadeBy(this);
        return b;
    }

    /// <summary>The settable field <paramref name="name"/>, declared here or in a base class.</summary>
    public SceneFieldSlot? FindField(string name)
    {
        // Indexed loops here and below: an enumerator of the read-only lists would be one more type a start sets up.
        for (var c = this; c is not null; c = c._base)
        {
            var fields = c._own.Fields;
            for (var i = 0; i < fields.Count; i++)
                if (fields[i].Name == name) return fields[i];
        }
        return null;
    }

    /// <summary>The operation <paramref name="name"/> taking <paramref name="argument"/>; with <paramref name="publicOnly"/>, public ones only.</summary>
    public BehaviorOperation? FindOperation(string name, OperationArgument argument, bool publicOnly)
    {
        for (var c = this; c is not null; c = c._base)
        {
            var operations = c._own.Operations;
            for (var i = 0; i < operations.Count; i++)
            {
                var o = operations[i];
                if (o.Name == name && o.Argument == argument && (o.IsPublic || !publicOnly)) return o;
            }
        }
        return null;
    }

    public override string ToString() => FullName;
}
