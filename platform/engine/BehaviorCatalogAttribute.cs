namespace Glimmerkin.Platform.Engine;

/// <summary>
/// Marks the one <c>static partial</c> class of an assembly that holds its behaviour catalog:
/// the build fills in a <c>Catalog</c> property listing every behaviour class of the assembly,
/// which the program hands to the host.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class BehaviorCatalogAttribute : Attribute { }
