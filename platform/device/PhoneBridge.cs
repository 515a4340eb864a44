using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Device;

/// <summary>
/// The engine's bridge to the phone's classes and objects: get a class by name, read a static
/// field, make an object with a constructor's arguments, call static and instance methods by
/// name. Object results come back as <see cref="BridgeObject"/> handles. Every call is traced
/// as kind "bridge" (op class, field, new, static or call) when it has run, with "error" when
/// it failed; a failure raises <see cref="BridgeException"/>.
/// </summary>
/// <example>
/// <code>
/// var bridge = Runtime.Services.Get&lt;PhoneBridge&gt;();
/// var intentClass = bridge.Class("android.content.Intent");
/// var intent = bridge.New("android.content.Intent");
/// intent.Call("setAction", intentClass.GetStatic&lt;string&gt;("ACTION_SEND"));
/// </code>
/// </example>
public sealed class PhoneBridge
{
    /// <summary>
    /// The class the engine runs in on the phone; its static field <c>currentActivity</c> holds
    /// the activity of the app.
    /// </summary>
    public const string ShellClassName = "com.glimmerkin.engine.AppShell";

    private readonly Trace _trace;
    private Dictionary<string, PhoneClass>? _classes;
    // Definitions put off until a class is first looked up, defined, taken away or asked for.
    private Action? _deferred;
    private readonly List<string> _faults = new();
    private int _nextId;

    /// <param name="available">False on a device that is not a phone: every call then fails.</param>
    public PhoneBridge(Trace trace, bool available = true)
    {
        _trace = trace;
        Available = available;
    }

    /// <summary>False when the app does not run on the phone (a desktop device): every call raises the bridge error.</summary>
    public bool Available { get; }

    /// <summary>Adds (or replaces) an emulated class.</summary>
    public void Define(PhoneClass phoneClass) => Classes[phoneClass.Name] = phoneClass;

    /// <summary>Takes a class away: later lookups of it fail. Handles already given out keep working.</summary>
    public bool Remove(string className) => Classes.Remove(className);

    public bool Has(string className) => Classes.ContainsKey(className);

    /// <summary>
    /// Has <paramref name="define"/> define its classes the first time the bridge's classes are
    /// used (looked up, defined, taken away or asked for), rather than now: a run that never calls
    /// into the phone never builds them. Deferred definitions run in the order they were handed
    /// in and before whatever asked, so the bridge answers as if they had run at once.
    /// </summary>
    internal void DefineOnFirstUse(Action define)
    {
        var earlier = _deferred;
        _deferred = earlier is null ? define : () =>
        {
            earlier();
            define();
        };
    }

    /// <summary>Runs the deferred definitions now, if any are waiting.</summary>
    internal void DefineDeferred() => _ = Classes;

    private Dictionary<string, PhoneClass> Classes
    {
        get
        {
            _classes ??= new Dictionary<string, PhoneClass>(StringComparer.Ordinal);
            if (_deferred is { } define)
            {
                _deferred = null;
                define();
            }
            return _classes;
        }
    }

    /// <summary>Keeps the next <paramref name="count"/> handle numbers for handles made later with <see cref="WrapAs"/>; the first of them.</summary>
    internal int ReserveIds(int count)
    {
        var first = _nextId + 1;
        _nextId += count;
        return first;
    }

    /// <summary>A handle numbered <paramref name="id"/>, one kept by <see cref="ReserveIds"/>.</summary>
    internal BridgeObject WrapAs(string className, object target, int id) => new(this, Find(className, ""), target, id);

    /// <summary>The next bridge call of <paramref name="member"/> (a field or method name, or a class name for a lookup or constructor) raises the bridge error.</summary>
    public void FailNext(string member) => _faults.Add(member);

    /// <summary>Faults asked for and not yet raised.</summary>
    public IReadOnlyList<string> PendingFaults => _faults;

    /// <exception cref="BridgeException">The class is not on the phone.</exception>
    public BridgeClass Class(string name) =>
        (BridgeClass)Run("class", null, name ?? "null", [], typeof(BridgeClass), _ => HandleOf(Find(name ?? "null", "")))!;

    /// <summary>Makes an object of the named class with the constructor that takes <paramref name="args"/>.</summary>
    /// <exception cref="BridgeException">No such class or constructor, wrong arguments, or the constructor failed.</exception>
    public BridgeObject New(string className, params object?[] args) =>
        (BridgeObject)Run("new", null, className ?? "null", args, typeof(BridgeObject), a => Construct(Find(className ?? "null", ""), a))!;

    internal BridgeObject New(PhoneClass phoneClass, object?[] args) =>
        (BridgeObject)Run("new", phoneClass, "", args, typeof(BridgeObject), a => Construct(phoneClass, a))!;

    /// <summary>A handle to an emulated object of a defined class, for members that make objects.</summary>
    public BridgeObject Wrap(string className, object target) => Wrap(Find(className, ""), target);

    public BridgeObject Wrap(PhoneClass phoneClass, object target) => new(this, phoneClass, target, ++_nextId);

    internal BridgeClass HandleOf(PhoneClass phoneClass) => new(this, phoneClass);

    internal object? ReadField(PhoneClass c, string field) =>
        c.TryField(field, out var value) ? Fault(field, c, field) ?? value() : throw new BridgeException(c.Name, field, "no such static field");

    internal object? InvokeStatic(PhoneClass c, string method, object?[] args)
    {
        var m = c.FindStatic(method, args);
        return Fault(method, c, method) ?? m.Body(null, args);
    }

    internal object? Invoke(BridgeObject self, string method, object?[] args)
    {
        var m = self.Class.FindMethod(method, args);
        return Fault(method, self.Class, method) ?? m.Body(self, args);
    }

    private BridgeObject Construct(PhoneClass c, object?[] args)
    {
        var m = c.FindConstructor(args);
        Fault(c.Name, c, "");
        return Wrap(c, m.Body(null, args)!);
    }

    private PhoneClass Find(string name, string member)
    {
        if (!Classes.TryGetValue(name, out var c)) throw new BridgeException(name, member, "no such class on the phone");
        return c;
    }

    /// <summary>Raises an injected fault for <paramref name="name"/> if one is waiting; otherwise returns null.</summary>
    private object? Fault(string name, PhoneClass c, string member)
    {
        var i = _faults.IndexOf(name);
        if (i < 0) return null;
        _faults.RemoveAt(i);
        throw new BridgeException(c.Name, member, "injected fault (device fail " + name + ")");
    }

    /// <summary>
    /// Runs one bridge call: checks availability, runs it, checks the result's type, and traces
    /// it. A null argument list is one null argument (what <c>Call("m", null)</c> means).
    /// Anything the emulated code throws reaches the caller as the bridge error.
    /// </summary>
    internal object? Run(string op, PhoneClass? on, string name, object?[]? args, Type want, Func<object?[], object?> call)
    {
        args ??= [null];
        var className = on?.Name ?? name;
        var member = on is null ? "" : name;
        object? result = null;
        BridgeException? error = null;
        try
        {
            if (!Available) throw new BridgeException(className, member, "phone classes are not reachable here: the device runs as a desktop app");
            if (op == "class") Fault(name, new PhoneClass(name), "");
            result = call(args);
            if (result is not null && !want.IsInstanceOfType(result))
                throw new BridgeException(className, member, $"gives {BridgeText.TypeOf(result)}, not {Describe(want)}");
        }
        catch (BridgeException e)
        {
            error = e;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error = new BridgeException(className, member, $"{e.GetType().Name}: {e.Message}");
        }
        var fields = new List<(string, object?)> { ("op", op), ("class", className) };
        if (member.Length > 0) fields.Add(("member", member));
        fields.Add(("args", args.Select(BridgeText.Of).ToArray()));
        if (error is not null) fields.Add(("error", error.Reason));
        else if (result is not null && op != "class") fields.Add(("result", BridgeText.Of(result)));
        _trace.Emit("bridge", fields.ToArray());
        if (error is not null) throw error;
        return result;
    }

    internal static T? As<T>(object? value) => value is T t ? t : default;

    private static string Describe(Type t) =>
        t == typeof(string) ? "a text" : t == typeof(BridgeObject) ? "an object" : t.Name;
}
