/*
 * Checks the layer order on two sides: compiled references, read from assemblies with Cecil, and
 * the namespaces that source files declare under the repository root. The product tests feed the
 * real assemblies and folders to LayerRules and join the faults into the failure message. The
 * others run the same rules on a fixture assembly, inline source strings and the probe types, so a
 * checker that stopped finding faults would fail here instead of passing the product silently.
 */
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Architecture;

public class LayerTests
{
    /// <summary>
    /// Top folders to scan, relative to the repository root; each starts at least one entry of
    /// LayerRules.Folders. Source under a top folder not named here is not read by the namespace
    /// test.
    /// </summary>
    private static readonly string[] SourceRoots = ["app", "ads", "screens", "services", "platform"];

    /// <summary>The assemblies the layers are compiled into: the platform, and the program (the app with the window backend and the picture painter).</summary>
    private static readonly string[] ProductAssemblies =
    [
        typeof(Glimmerkin.Platform.Engine.Runtime).Assembly.Location,
        typeof(Glimmerkin.App.Program).Assembly.Location,
    ];

    /// <summary>
    /// Found by path in the test's output folder and only read as metadata, so LayerFixture.dll
    /// must be there when the tests run.
    /// </summary>
    private static string FixtureAssembly => Path.Combine(AppContext.BaseDirectory, "LayerFixture.dll");

    /// <summary>
    /// Faults are matched to LayerRules.Pending by using type, and the match runs both ways: a
    /// fault without an entry fails, and so does an entry without a fault.
    /// </summary>
    [Fact]
    public void EveryCompiledReferencePointsDown()
    {
        var faults = LayerRules.CompiledFaults(ProductAssemblies);
        // A fault line begins with the using type's name and then " (", so including that bracket
        // keeps an entry for Foo from also excusing FooBar.
        static bool IsPending(string fault, string user) => fault.StartsWith(user + " (", StringComparison.Ordinal);
        var unexpected = faults.Where(f => !LayerRules.Pending.Any(p => IsPending(f, p.UsingType))).ToList();
        Assert.True(unexpected.Count == 0, string.Join("\n", unexpected));
        foreach (var (user, _) in LayerRules.Pending)
            Assert.True(faults.Any(f => IsPending(f, user)), $"{user} points down now: take it off LayerRules.Pending");
    }

    /// <summary>
    /// The trace and the app's information are made by the run and used all through the engine:
    /// were either to hold the run or a node again, the engine would be one loop of nearly every file.
    /// </summary>
    [Theory]
    [InlineData("Glimmerkin.Platform.Engine.Trace")]
    [InlineData("Glimmerkin.Platform.Engine.AppInfo")]
    public void TheEnginesLowerPartsKnowNeitherTheRunNorItsNodes(string typeName)
    {
        // Index 0 is the platform assembly, where both named types live; reordering
        // ProductAssemblies would break this lookup.
        using var module = Mono.Cecil.ModuleDefinition.ReadModule(ProductAssemblies[0]);
        // Going through Owner charges references made in a type's closures and state machines to
        // the type itself.
        var used = CompiledReferences.Of(module)
            .Where(r => CompiledReferences.NameOf(CompiledReferences.Owner(r.User)) == typeName)
            .Select(r => CompiledReferences.NameOf(r.Used)).ToHashSet();
        // A renamed or moved type would give an empty set, and the two checks below would then
        // pass without testing anything.
        Assert.NotEmpty(used);
        Assert.DoesNotContain("Glimmerkin.Platform.Engine.Runtime", used);
        Assert.DoesNotContain("Glimmerkin.Platform.Engine.SceneNode", used);
    }

    [Fact]
    public void EverySourceFileDeclaresItsFoldersNamespace()
    {
        var faults = new List<string>();
        foreach (var root in SourceRoots)
        {
            var dir = Path.Combine(RepoPaths.Root, root);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories))
            {
                // LayerRules.Folders is written with '/', and so are the build folder checks on
                // the next line.
                var rel = Path.GetRelativePath(RepoPaths.Root, file).Replace('\\', '/');
                if (rel.Contains("/obj/") || rel.Contains("/bin/")) continue;
                // NamespaceFault gives null both for a matching file and for one in no listed
                // folder, such as a file directly under platform/.
                if (LayerRules.NamespaceFault(rel, File.ReadAllText(file)) is { } fault) faults.Add(fault);
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Works from both ends: each mapped namespace must be an exact entry of the order, and each
    /// platform subfolder holding C# files must be mapped. The second half catches a new folder,
    /// whose files NamespaceFault would otherwise pass over.
    /// </summary>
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

    /// <summary>
    /// The fixture steps over the order three ways a reader of source text misses (a name relative to
    /// the parent namespace, a global using, a typeof) and once points down as allowed: exactly the
    /// three are reported, each naming the using type and the used one.
    /// </summary>
    [Fact]
    public void TheFixturesThreeBypassesAreReportedAndItsArrowDownIsNot()
    {
        var faults = LayerRules.CompiledFaults([FixtureAssembly], "LayerFixture");
        // CompiledFaults returns its lines in ordinal order without duplicates, so this list must
        // keep that order too.
        Assert.Equal(
        [
            "LayerFixture.Platform.Engine.FrameClock (LayerFixture.Platform.Engine) uses LayerFixture.Platform.Host.GuideHost (LayerFixture.Platform.Host), which sits above it",
            "LayerFixture.Platform.Engine.Runtime (LayerFixture.Platform.Engine) uses LayerFixture.Platform.Host.GuideHost (LayerFixture.Platform.Host), which sits above it",
            "LayerFixture.Platform.Ui.UiText (LayerFixture.Platform.Ui) uses LayerFixture.Platform.Device.PhoneBridge (LayerFixture.Platform.Device), which sits above it",
        ], faults);
    }

    [Fact]
    public void PeersOfOneRowMayNotUseEachOther()
    {
        // Host and Engine share a row here, so the arrow that points down in the real order,
        // GuideHost to Runtime, becomes a fault as well. The order is written under Glimmerkin and
        // reread under LayerFixture.
        string[][] order =
        [
            ["Glimmerkin.Platform.Host", "Glimmerkin.Platform.Engine"],
            ["Glimmerkin.Platform.Device"],
            ["Glimmerkin.Platform.Ui"],
        ];
        var faults = LayerRules.CompiledFaults([FixtureAssembly], "LayerFixture", order);
        Assert.Contains("LayerFixture.Platform.Host.GuideHost (LayerFixture.Platform.Host) uses LayerFixture.Platform.Engine.Runtime (LayerFixture.Platform.Engine), a peer of the same row", faults);
        Assert.Contains("LayerFixture.Platform.Engine.Runtime (LayerFixture.Platform.Engine) uses LayerFixture.Platform.Host.GuideHost (LayerFixture.Platform.Host), a peer of the same row", faults);
        // Three peer faults (FrameClock and Runtime to GuideHost, GuideHost to Runtime) and
        // UiText's arrow up to PhoneBridge.
        Assert.Equal(4, faults.Count);
    }

    [Fact]
    public void ATypeUnderTheRootInNoLayerIsReported()
    {
        // Ui is left out on purpose. UiText's arrow to PhoneBridge is then skipped, as its user
        // has no layer, so the three faults are the missing layer and the two Engine arrows up to
        // Host.
        string[][] order = [["Glimmerkin.Platform.Host"], ["Glimmerkin.Platform.Device"], ["Glimmerkin.Platform.Engine"]];
        var faults = LayerRules.CompiledFaults([FixtureAssembly], "LayerFixture", order);
        Assert.Contains("LayerFixture.Platform.Ui.UiText (LayerFixture.Platform.Ui) belongs to no layer", faults);
        Assert.Equal(3, faults.Count);
    }

    /// <summary>
    /// For app/config/X.cs both app and app/config match, and the longer folder wins. The block
    /// form of a namespace has no semicolon for the pattern to match, so it counts as "(none)".
    /// </summary>
    [Theory]
    [InlineData("platform/device/X.cs", "namespace Glimmerkin.Platform.Engine;", "but files in its folder belong to Glimmerkin.Platform.Device")]
    [InlineData("app/config/X.cs", "namespace Glimmerkin.App;", "but files in its folder belong to Glimmerkin.Config")]
    [InlineData("screens/X.cs", "namespace Glimmerkin.Screens { }", "declares namespace (none)")]
    public void AFileOutOfItsFoldersNamespaceIsReported(string file, string source, string fault) =>
        Assert.Contains(fault, LayerRules.NamespaceFault(file, source) ?? "", StringComparison.Ordinal);

    /// <summary>
    /// The namespace line may follow usings, and a file outside the listed folders may declare
    /// anything.
    /// </summary>
    [Theory]
    [InlineData("app/config/X.cs", "using Glimmerkin.App;\nnamespace Glimmerkin.Config;")]
    [InlineData("tools/X.cs", "namespace Anything;")]
    public void AFileInItsFoldersNamespacePasses(string file, string source) =>
        Assert.Null(LayerRules.NamespaceFault(file, source));

    /// <summary>Each probe names its marker one way only; the reference must be found and laid to the probe, not to a compiler-made type.</summary>
    [Theory]
    [InlineData("BaseType", "Marker")]
    [InlineData("Interface", "IMarker")]
    [InlineData("Attributed", "MarkerAttribute")]
    [InlineData("TypeofInAttribute", "Marker")]
    [InlineData("Constraint`1", "Marker")]
    [InlineData("Field", "Marker")]
    [InlineData("Signature", "Marker")]
    [InlineData("Local", "Marker")]
    [InlineData("Catch", "MarkerException")]
    [InlineData("Typeof", "Marker")]
    [InlineData("GenericArgument", "Marker")]
    [InlineData("Closure", "Marker")]
    [InlineData("Iterator", "Marker")]
    public void EveryKindOfReferenceIsSeen(string probe, string marker)
    {
        using var module = Mono.Cecil.ModuleDefinition.ReadModule(typeof(ReferenceProbes).Assembly.Location);
        var prefix = typeof(ReferenceProbes).FullName + "+";
        var type = module.GetType(typeof(ReferenceProbes).FullName).NestedTypes.Single(t => t.Name == probe);
        // Closures and state machines compile to types nested in the probe, so those are read
        // along with it. One that Owner does not trace back to the probe is dropped, and its
        // marker then goes missing below.
        var seen = type.NestedTypes.Prepend(type)
            .Where(t => CompiledReferences.NameOf(CompiledReferences.Owner(t)) == prefix + probe)
            .SelectMany(CompiledReferences.Of)
            .Select(CompiledReferences.NameOf);
        Assert.Contains(prefix + marker, seen);
    }
}
