namespace Glimmerkin.Platform.Engine;

/// <summary>The behaviour classes of one assembly, as its build listed them (see <see cref="BehaviorCatalogAttribute"/>).</summary>
public sealed class BehaviorCatalog(string assemblyName, IReadOnlyList<BehaviorDescription> classes)
{
    public string AssemblyName { get; } = assemblyName;
    public IReadOnlyList<BehaviorDescription> Classes { get; } = classes;

    public override string ToString() => $"{AssemblyName} ({Classes.Count} behaviour classes)";
}
