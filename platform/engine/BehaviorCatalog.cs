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

    /// <summary>As the build writes it: with the assembly itself, which holds every class listed.</summary>
    public BehaviorCatalog(string assemblyName, System.Reflection.Assembly assembly, BehaviorDescription[] classes)
        : this(assemblyName, classes)
    {
        Assembly = assembly;
    }

    public string AssemblyName { get; }
    /// <summary>The assembly holding the classes listed; null for a catalog made by hand.</summary>
    internal System.Reflection.Assembly? Assembly { get; }
    public IReadOnlyList<BehaviorDescription> Classes => Listed;
    internal BehaviorDescription[] Listed { get; }

    public override string ToString() => $"{AssemblyName} ({Listed.Length} behaviour classes)";
}
