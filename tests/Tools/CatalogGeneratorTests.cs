/*
 * Runs BehaviorCatalogGenerator over small source strings compiled in memory. The tests go through
 * Run, which builds a compilation against the run time's and the engine's assemblies, drives the
 * generator, and returns its reports with the compilation that has the written code added. The
 * fault rows compare those reports word for word. The other two tests expect no report and no
 * compile error, then search the written text for exact fragments.
 */
using Glimmerkin.Platform.Engine;
using Glimmerkin.Tools.BehaviorCatalog;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Glimmerkin.Tests.Tools;

/// <summary>The behaviour catalog generator run on small sources: what it reports, and that what it writes compiles.</summary>
public class CatalogGeneratorTests
{
    // The run time's own assemblies and the engine's, which the small sources build against.
    private static readonly MetadataReference[] References =
    [
        .. ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Where(p => Path.GetFileName(p).StartsWith("System.", StringComparison.Ordinal) || Path.GetFileName(p) is "netstandard.dll" or "mscorlib.dll")
            .Select(p => MetadataReference.CreateFromFile(p)),
        MetadataReference.CreateFromFile(typeof(NodeBehavior).Assembly.Location),
    ];

    private const string Usings = "using Glimmerkin.Platform.Engine;\n";
    /// <summary>
    /// A holder that keeps the rules the GKB002 rows break. Run does not add it, because the rows
    /// about a missing or unfit holder must do without; a source that needs one brings it along, so
    /// that the fault under test is the one reported.
    /// </summary>
    private const string Holder = "[BehaviorCatalog] internal static partial class Shelf { }\n";

    /// <summary>
    /// Pairs of a source and the complete text of its reports, one line per report. The row with
    /// Shelf and Rack expects two lines, since both marked classes are reported, not the second
    /// alone.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        {
            "public sealed class Lamp : NodeBehavior { }",
            "GKB001 The assembly defines behaviour classes (Lamp) but no class marked [BehaviorCatalog] to list them in; add 'internal static partial class ...' with the attribute"
        },
        {
            "[BehaviorCatalog] internal partial class Shelf { }",
            "GKB002 'Shelf' cannot hold the behaviour catalog: it must be a static partial class"
        },
        {
            "internal static partial class Outer { [BehaviorCatalog] internal static partial class Shelf { } }",
            "GKB002 'Shelf' cannot hold the behaviour catalog: it must be a top-level class"
        },
        {
            "[BehaviorCatalog] internal static partial class Shelf<T> { }",
            "GKB002 'Shelf' cannot hold the behaviour catalog: it must not be generic"
        },
        {
            "[BehaviorCatalog] internal static partial class Shelf { } [BehaviorCatalog] internal static partial class Rack { }",
            "GKB002 'Shelf' cannot hold the behaviour catalog: an assembly has one catalog, and several classes are marked [BehaviorCatalog]\n"
            + "GKB002 'Rack' cannot hold the behaviour catalog: an assembly has one catalog, and several classes are marked [BehaviorCatalog]"
        },
        {
            Holder + "public class Lamp<T> : NodeBehavior { }",
            "GKB003 The behaviour class 'Lamp<T>' cannot be listed: generic behaviour classes are not supported"
        },
        {
            Holder + "public class Room { private sealed class Lamp : NodeBehavior { } }",
            "GKB003 The behaviour class 'Room.Lamp' cannot be listed: it is private to its containing class"
        },
        {
            Holder + "public class Room { private struct Glow { } public sealed class Lamp : NodeBehavior { [SceneField] private Glow _glow; } }",
            "GKB004 The scene field 'Lamp._glow' cannot be set from scene files: its type 'Room.Glow' is private to another class"
        },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void TheGeneratorReportsWhatItCannotList(string source, string expected)
    {
        var (diagnostics, _) = Run(source);
        // The invariant culture keeps the text independent of the machine's language. The whole
        // joined string is compared, so a missing, extra or reordered report fails too.
        Assert.Equal(expected, string.Join("\n", diagnostics.Select(d => $"{d.Id} {d.GetMessage(System.Globalization.CultureInfo.InvariantCulture)}")));
        Assert.All(diagnostics, d => Assert.Equal(DiagnosticSeverity.Error, d.Severity));
    }

    [Fact]
    public void WhatItWritesCompilesAndNamesEveryClassAsTheRunTimeDoes()
    {
        // Run puts its using line first, then comes the namespace line, which must stand before
        // the types it covers, Holder's included.
        var (diagnostics, output) = Run("namespace Hall.Wing;\n" + Holder + """
            public abstract class Base : NodeBehavior { [SceneField] private int _hidden; private void Hum() { } }
            public static class Room
            {
                public sealed class Lamp : Base { public float Glow; public int[] Steps = []; public void Dim(int by) { } }
            }
            """);
        Assert.Empty(diagnostics);
        Assert.Empty(output.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error));
        // The first tree is the source Run parsed; the generator's trees come after it. With
        // nothing written the text is empty and the searches below fail.
        var written = string.Join("\n", output.SyntaxTrees.Skip(1).Select(t => t.ToString()));
        // A nested class is named as Type.FullName gives it, with '+' between Room and Lamp where
        // C# source has a dot.
        Assert.Contains("\"Lamp\", \"Hall.Wing.Room+Lamp\"", written, StringComparison.Ordinal);
        Assert.Contains("\"Base\", \"Hall.Wing.Base\"", written, StringComparison.Ordinal);
    }

    [Fact]
    public void AnEnumerationFieldIsWrittenWithItsDeclaredNamesAndValues()
    {
        // A keyword as a name, and two names of one value: each is listed as declared, and the code compiles.
        var (diagnostics, output) = Run(Holder + """
            public enum Mode { Off, @class, Again = 0 }
            public sealed class Lamp : NodeBehavior { public Mode Mode; }
            """);
        Assert.Empty(diagnostics);
        Assert.Empty(output.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error));
        var written = string.Join("\n", output.SyntaxTrees.Skip(1).Select(t => t.ToString()));
        // The name string drops the '@', but the value expression needs it, as a bare 'class'
        // would not parse there. Off and Again are both 0, so names found from values could not
        // tell them apart.
        Assert.Contains("new string[] { \"Off\", \"class\", \"Again\" }, new object[] { global::Mode.Off, global::Mode.@class, global::Mode.Again }",
            written, StringComparison.Ordinal);
    }

    private static (IReadOnlyList<Diagnostic> Diagnostics, Compilation Output) Run(string source)
    {
        // The source and the driver share these options, because a compilation refuses trees of
        // different language versions.
        var options = new CSharpParseOptions(LanguageVersion.Latest);
        var compilation = CSharpCompilation.Create("Probe", [CSharpSyntaxTree.ParseText(Usings + source, options)],
            References, new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        // The diagnostics handed out here are the generator's own; compile errors have to be asked
        // of the output compilation.
        CSharpGeneratorDriver.Create([new BehaviorCatalogGenerator().AsSourceGenerator()], parseOptions: options).RunGeneratorsAndUpdateCompilation(compilation, out var output, out var diagnostics);
        return (diagnostics, output);
    }
}
