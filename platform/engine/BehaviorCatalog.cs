namespace Glimmerkin.Platform.Engine;

/// <summary>The behaviour classes of one assembly, as its build listed them (see <see cref="BehaviorCatalogAttribute"/>).</summary>
public sealed class BehaviorCatalog
{
    public BehaviorCatalog(string assemblyName, IReadOnlyList<BehaviorDescription> classes)
        : this(assemblyName, classes as BehaviorDescription[] ?? [.. classes])
    {
    }

    /// <summary>The form the build writes: the registry reads the array as it is.</summary>
    public BehaviorCatalog(string assemblyName, BehaviorDescription[] classes)
    {
        AssemblyName = assemblyName;
        Listed = classes;
    }

    /// <summary>
    /// As the build writes it: with a way to the assembly that holds every class listed, taken only
    /// when asked for. In the native program an assembly object is made by the reflection machinery,
    /// which a start then never wakes for it.
    /// </summary>
    public BehaviorCatalog(string assemblyName, Func<System.Reflection.Assembly> assembly, BehaviorDescription[] classes)
        : this(assemblyName, classes)
    {
        _findAssembly = assembly;
    }

    private readonly Func<System.Reflection.Assembly>? _findAssembly;

    public string AssemblyName { get; }

    /// <summary>Whether the catalog knows the assembly holding its classes (a catalog made by hand may not).</summary>
    internal bool KnowsAssembly => _findAssembly is not null;

    /// <summary>The assembly holding the classes listed; null for a catalog made by hand.</summary>
    // Not kept: the catalog is shared by every run, and the runtime keeps the assembly anyway.
    internal System.Reflection.Assembly? Assembly => _findAssembly?.Invoke();
    public IReadOnlyList<BehaviorDescription> Classes => Listed;
    internal BehaviorDescription[] Listed { get; }

    public override string ToString() => $"{AssemblyName} ({Listed.Length} behaviour classes)";
}
