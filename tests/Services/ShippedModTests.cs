/*
 * Guards the shipped mod package against drifting from its generator and from the screens that
 * install it. One test rebuilds the package with ModPackage.Build, compares it byte for byte with
 * the shipped file and then checks its world grid. The other walks the JSON under the assets
 * folder for InstallWorld bindings and checks that each names a file in the package folder.
 */
using System.Text.Json.Nodes;
using Glimmerkin.Tests.Support;
using Glimmerkin.Tools.ModPack;

namespace Glimmerkin.Tests.Services;

public sealed class ShippedModTests
{
    private static string PackageFolder => Path.Combine(RepoPaths.Assets, "package");

    [Fact]
    public void The_shipped_mod_is_exactly_what_the_generator_makes_and_reads_as_a_package()
    {
        var shipped = File.ReadAllBytes(Path.Combine(PackageFolder, ModPackage.FileName));
        Assert.True(ModPackage.Build().SequenceEqual(shipped), $"assets/package/{ModPackage.FileName} is not what tools/ModPack writes: run it again");

        var mod = JsonNode.Parse(shipped)!;
        Assert.Equal(ModPackage.Format, (string?)mod["format"]);
        var world = mod["world"]!;
        var rows = world["rows"]!.AsArray().Select(r => (string)r!).ToList();
        var legend = world["legend"]!.AsObject().Select(p => p.Key).ToHashSet();
        Assert.Equal((int)world["height"]!, rows.Count);
        // The declared size must match the grid: height counts the rows, width the characters in
        // each, and every character needs a legend entry.
        Assert.All(rows, r => Assert.Equal((int)world["width"]!, r.Length));
        Assert.All(rows.SelectMany(r => r), t => Assert.Contains(t.ToString(), legend));
    }

    /// <summary>Every "op": "InstallWorld" binding in the shipped scenes and templates, with its argument.</summary>
    private static IEnumerable<(string File, string? Arg)> InstallBindings()
    {
        foreach (var file in Directory.EnumerateFiles(RepoPaths.Assets, "*.json", SearchOption.AllDirectories))
        {
            // An explicit stack visits nodes at any depth; null JSON values are popped and
            // skipped, being neither array nor object.
            var stack = new Stack<JsonNode?>([JsonNode.Parse(File.ReadAllText(file))]);
            while (stack.TryPop(out var node))
            {
                if (node is JsonArray array) foreach (var item in array) stack.Push(item);
                if (node is not JsonObject obj) continue;
                // A missing or non-string argument is yielded as null rather than skipped, so the
                // calling test fails and names the file.
                if (obj["op"] is JsonValue op && (string?)op == "InstallWorld")
                    yield return (Path.GetRelativePath(RepoPaths.Assets, file), obj["arg"] is JsonValue a && a.TryGetValue<string>(out var s) ? s : null);
                foreach (var (_, child) in obj) stack.Push(child);
            }
        }
    }

    [Fact]
    public void Every_install_button_of_the_shipped_screens_names_a_file_the_package_ships()
    {
        foreach (var (file, arg) in InstallBindings())
        {
            Assert.False(string.IsNullOrEmpty(arg), $"{file}: an InstallWorld binding without a file name");
            // Only a bare file name passes: "sub/a.json" would be reduced to "a.json" and no
            // longer match.
            Assert.Equal(Path.GetFileName(arg), arg);
            Assert.True(File.Exists(Path.Combine(PackageFolder, arg)), $"{file}: InstallWorld names {arg}, which assets/package does not hold");
        }
    }
}
