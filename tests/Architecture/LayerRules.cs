using System.Text.RegularExpressions;

namespace Glimmerkin.Tests.Architecture;

/// <summary>
/// The layer order of the code, written once: each row may use the rows below it, never a row
/// above it nor another member of its own row. Every source folder maps to exactly one layer's
/// namespace, so a file cannot step around the order by naming another namespace.
/// </summary>
public static partial class LayerRules
{
    /// <summary>Top to bottom; a row of several namespaces holds peers that must not use each other.</summary>
    public static readonly string[][] Order =
    [
        ["Glimmerkin.App"],
        ["Glimmerkin.Screens"],
        ["Glimmerkin.Services"],
        ["Glimmerkin.Ads"],
        ["Glimmerkin.Config"],
        ["Glimmerkin.Platform.Host"],
        ["Glimmerkin.Platform.Window"],
        ["Glimmerkin.Platform.AdNetwork", "Glimmerkin.Platform.Push", "Glimmerkin.Platform.Plugin"],
        ["Glimmerkin.Platform.Device"],
        ["Glimmerkin.Platform.Ui"],
        ["Glimmerkin.Platform.Automation"],
        ["Glimmerkin.Platform.Render"],
        ["Glimmerkin.Platform.Engine"],
    ];

    /// <summary>Source folders (relative to the repository, '/'-separated) and the namespace their files declare.</summary>
    public static readonly (string Folder, string Namespace)[] Folders =
    [
        ("app/config", "Glimmerkin.Config"),
        ("app", "Glimmerkin.App"),
        ("screens", "Glimmerkin.Screens"),
        ("services", "Glimmerkin.Services"),
        ("ads", "Glimmerkin.Ads"),
        ("platform/host", "Glimmerkin.Platform.Host"),
        ("platform/window", "Glimmerkin.Platform.Window"),
        ("platform/adnetwork", "Glimmerkin.Platform.AdNetwork"),
        ("platform/push", "Glimmerkin.Platform.Push"),
        ("platform/plugin", "Glimmerkin.Platform.Plugin"),
        ("platform/device", "Glimmerkin.Platform.Device"),
        ("platform/ui", "Glimmerkin.Platform.Ui"),
        ("platform/automation", "Glimmerkin.Platform.Automation"),
        ("platform/render", "Glimmerkin.Platform.Render"),
        ("platform/engine", "Glimmerkin.Platform.Engine"),
    ];

    /// <summary>The row of <paramref name="ns"/> (0 is the top), or -1 for a namespace outside the layers.</summary>
    public static int RowOf(string ns)
    {
        for (var i = 0; i < Order.Length; i++)
            if (Order[i].Contains(ns)) return i;
        return -1;
    }

    /// <summary>The layer namespace a used name belongs to: the longest layer that prefixes it.</summary>
    public static string? LayerOf(string usedName) =>
        Order.SelectMany(r => r).Where(l => usedName == l || usedName.StartsWith(l + ".", StringComparison.Ordinal))
            .OrderByDescending(l => l.Length).FirstOrDefault();

    /// <summary>The namespace files in <paramref name="relativeFile"/>'s folder must declare, or null outside the layers.</summary>
    public static string? ExpectedNamespace(string relativeFile)
    {
        var path = relativeFile.Replace('\\', '/');
        return Folders.Where(f => path.StartsWith(f.Folder + "/", StringComparison.Ordinal))
            .OrderByDescending(f => f.Folder.Length).Select(f => f.Namespace).FirstOrDefault();
    }

    /// <summary>Every fault of one source file: a namespace that is not its folder's, and each use that points up or sideways.</summary>
    public static IEnumerable<string> Check(string relativeFile, string source)
    {
        var expected = ExpectedNamespace(relativeFile);
        if (expected is null) yield break;
        var declared = NamespaceLine().Match(source);
        var ns = declared.Success ? declared.Groups[1].Value : "(none)";
        if (ns != expected)
        {
            yield return $"{relativeFile}: declares namespace {ns}, but files in its folder belong to {expected}";
            yield break;
        }
        var row = RowOf(ns);
        foreach (var used in UsedNames(source).Distinct())
        {
            var layer = LayerOf(used);
            if (layer is null || layer == ns) continue;
            var usedRow = RowOf(layer);
            if (usedRow < row)
                yield return $"{relativeFile}: {ns} uses {layer}, which sits above it";
            else if (usedRow == row)
                yield return $"{relativeFile}: {ns} uses {layer}, a peer of the same row";
        }
    }

    /// <summary>The Glimmerkin names a file uses: its using directives and any fully written name in its code.</summary>
    private static IEnumerable<string> UsedNames(string source)
    {
        var code = LineComment().Replace(source, "");
        foreach (Match m in QualifiedName().Matches(code))
            if (!m.Value.StartsWith("Glimmerkin.Tests", StringComparison.Ordinal)) yield return m.Value;
    }

    [GeneratedRegex(@"^namespace\s+([A-Za-z0-9_.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    [GeneratedRegex(@"(?<![A-Za-z0-9_.])Glimmerkin(?:\.[A-Za-z0-9_]+)+")]
    private static partial Regex QualifiedName();

    // Plain comments say what code does not; doc comments (///) name real types and count.
    [GeneratedRegex(@"(?<!/)//(?!/).*$", RegexOptions.Multiline)]
    private static partial Regex LineComment();
}
