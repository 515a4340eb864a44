using System.Reflection;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Architecture;

public class LayerTests
{
    private static readonly string[] SourceRoots = ["app", "ads", "screens", "services", "platform"];

    [Fact]
    public void EveryArrowOfTheSourcePointsDown()
    {
        var faults = new List<string>();
        foreach (var root in SourceRoots)
        {
            var dir = Path.Combine(RepoPaths.Root, root);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories))
            {
                var rel = Path.GetRelativePath(RepoPaths.Root, file).Replace('\\', '/');
                if (rel.Contains("/obj/") || rel.Contains("/bin/")) continue;
                faults.AddRange(LayerRules.Check(rel, File.ReadAllText(file)));
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void EveryLayerFolderIsListedOnceAndInTheOrder()
    {
        foreach (var (folder, ns) in LayerRules.Folders)
            Assert.True(LayerRules.RowOf(ns) >= 0, $"{folder} maps to {ns}, which is not in the layer order");
        foreach (var dir in Directory.EnumerateDirectories(Path.Combine(RepoPaths.Root, "platform")))
        {
            var name = Path.GetFileName(dir);
            if (name is "bin" or "obj") continue;
            if (!Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories).Any()) continue;
            Assert.True(LayerRules.Folders.Any(f => f.Folder == "platform/" + name), $"platform/{name} has code but no layer");
        }
    }

    [Theory]
    [InlineData("platform/engine/X.cs", "using Glimmerkin.Platform.Ui;\nnamespace Glimmerkin.Platform.Engine;", "sits above it")]
    [InlineData("platform/ui/X.cs", "namespace Glimmerkin.Platform.Ui;\nclass X { Glimmerkin.Platform.Host.GuideHost? h; }", "sits above it")]
    [InlineData("platform/push/X.cs", "using Glimmerkin.Platform.AdNetwork;\nnamespace Glimmerkin.Platform.Push;", "a peer of the same row")]
    [InlineData("ads/X.cs", "using Glimmerkin.App;\nnamespace Glimmerkin.Ads;", "sits above it")]
    [InlineData("app/config/X.cs", "using Glimmerkin.Ads;\nnamespace Glimmerkin.Config;", "sits above it")]
    [InlineData("platform/device/X.cs", "namespace Glimmerkin.Platform.Engine;", "but files in its folder belong to Glimmerkin.Platform.Device")]
    [InlineData("platform/device/X.cs", "/// <see cref=\"Glimmerkin.Platform.Host.GuideHost\"/>\nnamespace Glimmerkin.Platform.Device;", "sits above it")]
    public void AnArrowUpSidewaysOrOutOfItsFolderIsReported(string file, string source, string fault)
    {
        var found = LayerRules.Check(file, source).ToList();
        Assert.Contains(found, f => f.Contains(fault, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("app/X.cs", "using Glimmerkin.Screens;\nusing Glimmerkin.Platform.Host;\nnamespace Glimmerkin.App;")]
    [InlineData("platform/host/X.cs", "using Glimmerkin.Platform.Engine;\n// Glimmerkin.App is the program above us\nnamespace Glimmerkin.Platform.Host;")]
    [InlineData("tools/X.cs", "using Glimmerkin.App;\nnamespace Anything;")]
    public void ArrowsDownAndPlainCommentsPass(string file, string source) =>
        Assert.Empty(LayerRules.Check(file, source));

    [Fact]
    public void TheEngineAssemblyReferencesNeitherTheAppNorTheWindow()
    {
        var platform = typeof(Glimmerkin.Platform.Engine.Runtime).Assembly;
        var window = typeof(Glimmerkin.Platform.Window.RaylibWindowBackend).Assembly;
        var app = typeof(Glimmerkin.App.Program).Assembly;
        Assert.DoesNotContain(platform.GetReferencedAssemblies(), r => r.Name == app.GetName().Name || r.Name == window.GetName().Name);
        Assert.DoesNotContain(window.GetReferencedAssemblies(), r => r.Name == app.GetName().Name);
        Assert.Contains(app.GetReferencedAssemblies(), r => r.Name == platform.GetName().Name);
    }
}
