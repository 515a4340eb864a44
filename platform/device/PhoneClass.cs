namespace Glimmerkin.Platform.Device;

/// <summary>
/// An emulated phone class: its static fields, constructors, static methods and instance
/// methods, each by name. A name may be declared more than once with other parameters
/// (overloads); a call takes the first whose parameters accept its arguments.
/// </summary>
public sealed class PhoneClass
{
    private readonly Dictionary<string, Func<object?>> _fields = new(StringComparer.Ordinal);
    private readonly List<BridgeMember> _constructors = new();
    private readonly List<BridgeMember> _statics = new();
    private readonly List<BridgeMember> _methods = new();
    private readonly HashSet<string> _kinds = new(StringComparer.Ordinal);

    /// <param name="name">The fully qualified name, such as "android.content.Intent".</param>
    /// <param name="isA">Further class names its objects count as, such as "android.app.Activity".</param>
    public PhoneClass(string name, params string[] isA)
    {
        Name = name;
        _kinds.Add(name);
        foreach (var k in isA) _kinds.Add(k);
    }

    public string Name { get; }

    /// <summary>True when objects of this class may be passed where <paramref name="className"/> is expected.</summary>
    public bool IsA(string className) => _kinds.Contains(className);

    /// <summary>A static field; its value (a text or an object) is read at each access.</summary>
    public PhoneClass Field(string name, Func<object?> value)
    {
        _fields[name] = value;
        return this;
    }

    public PhoneClass Field(string name, string value) => Field(name, () => value);

    /// <summary>A constructor: <paramref name="make"/> returns what the new object stands for.</summary>
    public PhoneClass Constructor(BridgeParam[] parameters, Func<object?[], object> make)
    {
        _constructors.Add(new BridgeMember("<init>", parameters, (_, a) => make(a)));
        return this;
    }

    public PhoneClass Static(string name, BridgeParam[] parameters, Func<object?[], object?> body)
    {
        _statics.Add(new BridgeMember(name, parameters, (_, a) => body(a)));
        return this;
    }

    /// <summary>An instance method: <paramref name="body"/> gets the object it is called on.</summary>
    public PhoneClass Method(string name, BridgeParam[] parameters, Func<BridgeObject, object?[], object?> body)
    {
        _methods.Add(new BridgeMember(name, parameters, (self, a) => body(self!, a)));
        return this;
    }

    internal bool TryField(string name, out Func<object?> value) => _fields.TryGetValue(name, out value!);

    internal BridgeMember FindConstructor(object?[] args) => Pick(_constructors, "", args, "constructor");
    internal BridgeMember FindStatic(string name, object?[] args) => Pick(_statics.Where(m => m.Name == name).ToList(), name, args, "static method");
    internal BridgeMember FindMethod(string name, object?[] args) => Pick(_methods.Where(m => m.Name == name).ToList(), name, args, "method");

    private BridgeMember Pick(List<BridgeMember> candidates, string member, object?[] args, string what)
    {
        if (candidates.Count == 0) throw new BridgeException(Name, member, $"no such {what}");
        foreach (var m in candidates)
            if (m.Takes(args)) return m;
        var forms = string.Join(" or ", candidates.Select(m => m.Parameters.Length == 0 ? "no arguments" : string.Join(", ", m.Parameters.Select(p => p.TypeName))));
        var given = args.Length == 0 ? "no arguments" : string.Join(", ", args.Select(BridgeText.TypeOf));
        return candidates.Any(m => m.Parameters.Length == args.Length)
            ? throw new BridgeException(Name, member, $"wrong argument type: takes ({forms}), got ({given})")
            : throw new BridgeException(Name, member, $"wrong argument count: takes ({forms}), got {args.Length} ({given})");
    }
}
