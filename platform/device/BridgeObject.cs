namespace Glimmerkin.Platform.Device;

/// <summary>
/// A handle to an object on the phone, as calls through the bridge hand it out. Methods are
/// called by name with an argument list: texts, other handles or null.
/// </summary>
public sealed class BridgeObject
{
    private readonly PhoneBridge _bridge;

    internal BridgeObject(PhoneBridge bridge, PhoneClass phoneClass, object target, int id)
    {
        _bridge = bridge;
        Class = phoneClass;
        Target = target;
        Id = id;
    }

    public PhoneClass Class { get; }
    /// <summary>What the object stands for on the emulated phone (an intent, a URI, the activity...).</summary>
    public object Target { get; }
    /// <summary>Numbers the handles of one run, in the order they were made.</summary>
    public int Id { get; }

    /// <summary>Calls an instance method and drops its result.</summary>
    /// <exception cref="BridgeException">No such method, wrong arguments, or the phone raised an error.</exception>
    public void Call(string method, params object?[] args) => _bridge.Run("call", Class, method, args, typeof(object), a => _bridge.Invoke(this, method, a));

    /// <summary>Calls an instance method; its result as <typeparamref name="T"/> (a text, a handle), or default when it gave none.</summary>
    /// <exception cref="BridgeException">As <see cref="Call(string, object?[])"/>, or the result is not a <typeparamref name="T"/>.</exception>
    public T? Call<T>(string method, params object?[] args) => PhoneBridge.As<T>(_bridge.Run("call", Class, method, args, typeof(T), a => _bridge.Invoke(this, method, a)));

    /// <summary>Calls a static method of this object's class.</summary>
    public void CallStatic(string method, params object?[] args) => _bridge.HandleOf(Class).CallStatic(method, args);

    public T? CallStatic<T>(string method, params object?[] args) => _bridge.HandleOf(Class).CallStatic<T>(method, args);

    public T? TargetAs<T>() where T : class => Target as T;

    public override string ToString() => $"{Class.Name}@{Id}";
}
