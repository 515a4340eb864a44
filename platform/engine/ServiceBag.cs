namespace Glimmerkin.Platform.Engine;

/// <summary>The platform layers a host wires into the engine (device, ad network, push, plugin).</summary>
public sealed class ServiceBag
{
    private readonly Dictionary<Type, object> _services = new();

    public void Set<T>(T service) where T : class => _services[typeof(T)] = service;

    public T Get<T>() where T : class =>
        TryGet<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} is wired into this engine");

    public T? TryGet<T>() where T : class =>
        _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
