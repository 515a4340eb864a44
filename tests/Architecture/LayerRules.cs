using System.Text.RegularExpressions;
using Mono.Cecil;

namespace Glimmerkin.Tests.Architecture;

/// <summary>
/// The layer order of the code, written once: each row may use the rows below it, never a row
/// above it nor another member of its own row. The order is checked on the compiled assemblies,
/// reference by reference (see <see cref="CompiledReferences"/>), and every source folder maps to
/// exactly one layer's namespace, checked on the source files.
/// </summary>
public static partial class LayerRules
{
    /// <summary>The root namespace the names of <see cref="Order"/> and <see cref="Folders"/> are written under.</summary>
    public const string Root = "Glimmerkin";

    /// <summary>Top to bottom; a row of several namespaces holds peers that must not use each other.</summary>
    public static readonly string[][] Order =
    [
        ["Glimmerkin.App"],
        ["Glimmerkin.Screens"],
        ["Glimmerkin.Services"],
        ["Glimmerkin.Ads"],
        ["Glimmerkin.Config"],
        ["Glimmerkin.Platform.Window", "Glimmerkin.Platform.Paint"],
        ["Glimmerkin.Platform.Host"],
        ["Glimmerkin.Platform.AdNetwork", "Glimmerkin.Platform.Push", "Glimmerkin.Platform.Plugin"],
        ["Glimmerkin.Platform.Device"],
        ["Glimmerkin.Platform.Ui"],
        ["Glimmerkin.Platform.Wiring"],
        ["Glimmerkin.Platform.Automation"],
        ["Glimmerkin.Platform.Render"],
        ["Glimmerkin.Platform.Engine"],
    ];

    /// <summary>
    /// Types whose arrows up are known and wait for their move; <see cref="CompiledFaults"/> still
    /// reports them, the product test lets these through, and fails once one has none left so the
    /// entry goes too.
    /// </summary>
    public static readonly (string UsingType, string Move)[] Pending = [];

    /// <summary>Source folders (relative to the repository, '/'-separated) and the namespace their files declare.</summary>
    public static readonly (string Folder, string Namespace)[] Folders =
    [
        ("app/config", "Glimmerkin.Config"),
        ("app", "Glimmerkin.App"),
        ("screens", "Glimmerkin.Screens"),
        ("services", "Glimmerkin.Services"),
        ("ads", "Glimmerkin.Ads"),
        ("platform/window", "Glimmerkin.Platform.Window"),
        ("platform/paint", "Glimmerkin.Platform.Paint"),
        ("platform/host", "Glimmerkin.Platform.Host"),
        ("platform/adnetwork", "Glimmerkin.Platform.AdNetwork"),
        ("platform/push", "Glimmerkin.Platform.Push"),
        ("platform/plugin", "Glimmerkin.Platform.Plugin"),
        ("platform/device", "Glimmerkin.Platform.Device"),
        ("platform/ui", "Glimmerkin.Platform.Ui"),
        ("platform/wiring", "Glimmerkin.Platform.Wiring"),
        ("platform/automation", "Glimmerkin.Platform.Automation"),
        ("platform/render", "Glimmerkin.Platform.Render"),
        ("platform/engine", "Glimmerkin.Platform.Engine"),
    ];

    /// <summary>The row of <paramref name="layer"/> in <paramref name="order"/> (0 is the top), or -1 for a namespace outside the layers.</summary>
    public static int RowOf(string layer, string[][]? order = null)
    {
        order ??= Order;
        for (var i = 0; i < order.Length; i++)
            if (order[i].Contains(layer)) return i;
        return -1;
    }

    /// <summary>The layer a namespace belongs to in <paramref name="order"/>: the longest layer that is it or encloses it.</summary>
    public static string? LayerOf(string ns, string[][]? order = null) =>
        (order ?? Order).SelectMany(r => r).Where(l => ns == l || ns.StartsWith(l + ".", StringComparison.Ordinal))
            .OrderByDescending(l => l.Length).FirstOrDefault();

    /// <summary>
    /// Every reference in the compiled assemblies at <paramref name="assemblyPaths"/> that points up
    /// or sideways, one line per using type and used type. The layers are <paramref name="order"/>
    /// (by default <see cref="Order"/>) with its leading <see cref="Root"/> read as <paramref name="root"/>,
    /// so a fixture under a root of its own is held to the same order. A type nested in another
    /// (a compiler-made closure or state machine too) belongs to the layer of the outermost one.
    /// A type under the root namespace that is in no layer is a fault of its own, for its arrows
    /// would go unchecked.
    /// </summary>
    public static List<string> CompiledFaults(IEnumerable<string> assemblyPaths, string root = Root, string[][]? order = null)
    {
        var rows = (order ?? Order).Select(r => r.Select(l => Rooted(l, root)).ToArray()).ToArray();
        var faults = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var path in assemblyPaths)
        {
            using var module = ModuleDefinition.ReadModule(path, new ReaderParameters { ReadSymbols = false });
            foreach (var type in module.GetTypes())
            {
                var ns = CompiledReferences.NamespaceOf(type);
                if ((ns == root || ns.StartsWith(root + ".", StringComparison.Ordinal)) && LayerOf(ns, rows) is null)
                    faults.Add($"{CompiledReferences.NameOf(CompiledReferences.Owner(type))} ({ns}) belongs to no layer");
            }
            foreach (var (user, used) in CompiledReferences.Of(module))
            {
                var userLayer = LayerOf(CompiledReferences.NamespaceOf(user), rows);
                var usedLayer = LayerOf(CompiledReferences.NamespaceOf(used), rows);
                if (userLayer is null || usedLayer is null || userLayer == usedLayer) continue;
                var userRow = RowOf(userLayer, rows);
                var usedRow = RowOf(usedLayer, rows);
                if (usedRow > userRow) continue;
                var where = usedRow < userRow ? "which sits above it" : "a peer of the same row";
                faults.Add($"{CompiledReferences.NameOf(CompiledReferences.Owner(user))} ({userLayer}) uses "
                    + $"{CompiledReferences.NameOf(used)} ({usedLayer}), {where}");
            }
        }
        return [.. faults];
    }

    /// <summary>The namespace files in <paramref name="relativeFile"/>'s folder must declare, or null outside the layers.</summary>
    public static string? ExpectedNamespace(string relativeFile)
    {
        var path = relativeFile.Replace('\\', '/');
        return Folders.Where(f => path.StartsWith(f.Folder + "/", StringComparison.Ordinal))
            .OrderByDescending(f => f.Folder.Length).Select(f => f.Namespace).FirstOrDefault();
    }

    /// <summary>The fault of a source file that declares a namespace other than its folder's, or null.</summary>
    public static string? NamespaceFault(string relativeFile, string source)
    {
        var expected = ExpectedNamespace(relativeFile);
        if (expected is null) return null;
        var declared = NamespaceLine().Match(source);
        var ns = declared.Success ? declared.Groups[1].Value : "(none)";
        return ns == expected ? null : $"{relativeFile}: declares namespace {ns}, but files in its folder belong to {expected}";
    }

    private static string Rooted(string layer, string root) =>
        layer == Root || layer.StartsWith(Root + ".", StringComparison.Ordinal) ? root + layer[Root.Length..] : layer;

    [GeneratedRegex(@"^namespace\s+([A-Za-z0-9_.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();
}
