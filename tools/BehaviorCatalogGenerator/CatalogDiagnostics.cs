/*
 * Defines the generator's error descriptors, all built by one helper so that they share a
 * category, error severity and being enabled by default. Arguments given to Diagnostic.Create fill
 * the numbered placeholders in order.
 */
using Microsoft.CodeAnalysis;

namespace Glimmerkin.Tools.BehaviorCatalog;

/// <summary>What the catalog generator reports; each is an error, since a class it cannot list would be missing at run time.</summary>
internal static class CatalogDiagnostics
{
    public static readonly DiagnosticDescriptor NoHolder = Error("GKB001", "No behaviour catalog",
        "The assembly defines behaviour classes ({0}) but no class marked [BehaviorCatalog] to list them in; add 'internal static partial class ...' with the attribute");

    /// <summary>
    /// {0} takes the class name and {1} a clause that finishes the sentence, such as "it must not
    /// be generic", so reasons start in lower case and carry no full stop.
    /// </summary>
    public static readonly DiagnosticDescriptor BadHolder = Error("GKB002", "Unusable behaviour catalog class",
        "'{0}' cannot hold the behaviour catalog: {1}");

    public static readonly DiagnosticDescriptor Unreachable = Error("GKB003", "Behaviour class out of reach",
        "The behaviour class '{0}' cannot be listed: {1}");

    public static readonly DiagnosticDescriptor UnreachableField = Error("GKB004", "Scene field out of reach",
        "The scene field '{0}' cannot be set from scene files: its type '{1}' is private to another class");

    private static DiagnosticDescriptor Error(string id, string title, string message) =>
        new(id, title, message, "Glimmerkin.Behaviors", DiagnosticSeverity.Error, isEnabledByDefault: true);
}
