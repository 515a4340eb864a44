namespace Glimmerkin.Platform.Device;

/// <summary>A handle to a class on the phone: its static fields and static methods, by name.</summary>
public sealed class BridgeClass
{
    private readonly PhoneBridge _bridge;

    internal BridgeClass(PhoneBridge bridge, PhoneClass phoneClass)
    {
        _bridge = bridge;
        Class = phoneClass;
    }

    public PhoneClass Class { get; }
    public string Name => Class.Name;

    /// <summary>Reads a static field: a text or a handle.</summary>
    /// <exception cref="BridgeException">No such field, or it does not hold a <typeparamref name="T"/>.</exception>
    public T? GetStatic<T>(string field) => PhoneBridge.As<T>(_bridge.Run("field", Class, field, [], typeof(T), _ => _bridge.ReadField(Class, field)));

    public void CallStatic(string method, params object?[] args) =>
        _bridge.Run("static", Class, method, args, typeof(object), a => _bridge.InvokeStatic(Class, method, a));

    /// <exception cref="BridgeException">No such method, wrong arguments, the phone raised an error, or the result is not a <typeparamref name="T"/>.</exception>
    public T? CallStatic<T>(string method, params object?[] args) =>
        PhoneBridge.As<T>(_bridge.Run("static", Class, method, args, typeof(T), a => _bridge.InvokeStatic(Class, method, a)));

    /// <summary>Makes an object of this class with a constructor that takes <paramref name="args"/>.</summary>
    public BridgeObject New(params object?[] args) => _bridge.New(Class, args);

    public override string ToString() => Name;
}
