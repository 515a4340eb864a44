/*
 * Walks the compiled assembly for classes that derive from the engine's behaviour base and writes
 * a catalog source file for the one class that carries the attribute. Initialize only wires the
 * pipeline; Generate does the work, first gathering classes through Collect and DerivesFrom, then
 * checking the holder. Zero holders, several holders or a badly shaped one end the run with
 * diagnostics and no source. Only a single valid holder reaches CatalogWriter, whose text and
 * diagnostics are both passed to the compiler.
 */
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Glimmerkin.Tools.BehaviorCatalog;

/// <summary>
/// Fills in the class marked <c>[BehaviorCatalog]</c> with a <c>Catalog</c> property that lists
/// every behaviour class of the assembly (every class deriving from the engine's NodeBehavior),
/// so scene files can name new behaviours with no hand-written registration.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class BehaviorCatalogGenerator : IIncrementalGenerator
{
    internal const string EngineNamespace = "Glimmerkin.Platform.Engine";
    private const string AttributeName = EngineNamespace + ".BehaviorCatalogAttribute";
    internal const string BehaviorBaseName = EngineNamespace + ".NodeBehavior";

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var holders = context.SyntaxProvider.ForAttributeWithMetadataName(
            AttributeName,
            static (node, _) => node is ClassDeclarationSyntax,
            static (ctx, _) => (INamedTypeSymbol)ctx.TargetSymbol);
        // Collect gathers the marked classes into one array, so Generate sees them together and
        // can tell none from one from several. Combining with the whole compilation makes it run
        // again when any source changes, which it needs because behaviours can be declared
        // anywhere.
        context.RegisterSourceOutput(holders.Collect().Combine(context.CompilationProvider),
            static (output, pair) => Generate(output, pair.Left, pair.Right));
    }

    private static void Generate(SourceProductionContext output, ImmutableArray<INamedTypeSymbol> holders, Compilation compilation)
    {
        // Null when the compilation cannot resolve the engine's base type; no class could derive
        // from it, so the run ends silently.
        var behaviorBase = compilation.GetTypeByMetadataName(BehaviorBaseName);
        if (behaviorBase is null) return;
        var classes = new List<INamedTypeSymbol>();
        Collect(compilation.Assembly.GlobalNamespace, behaviorBase, classes);
        // Two marked partial declarations of one class yield the same symbol twice; without this
        // they would count as two catalogs.
        var distinct = holders.Distinct<INamedTypeSymbol>(SymbolEqualityComparer.Default).ToList();

        if (distinct.Count == 0)
        {
            // An assembly with neither behaviours nor a holder is left alone. The message names at
            // most three classes, so four read as "A, B, C, ...".
            if (classes.Count > 0)
                output.ReportDiagnostic(Diagnostic.Create(CatalogDiagnostics.NoHolder, classes[0].Locations.FirstOrDefault(),
                    string.Join(", ", classes.Take(3).Select(c => c.Name)) + (classes.Count > 3 ? ", ..." : "")));
            return;
        }
        if (distinct.Count > 1)
        {
            foreach (var h in distinct)
                output.ReportDiagnostic(Diagnostic.Create(CatalogDiagnostics.BadHolder, h.Locations.FirstOrDefault(), h.Name,
                    "an assembly has one catalog, and several classes are marked [BehaviorCatalog]"));
            return;
        }
        var holder = distinct[0];
        // The first failed test wins, so a nested class that is also non-static is told only about
        // its nesting.
        var fault = holder.ContainingType is not null ? "it must be a top-level class"
            : !holder.IsStatic ? "it must be a static partial class"
            : holder.IsGenericType ? "it must not be generic"
            : null;
        if (fault is not null)
        {
            output.ReportDiagnostic(Diagnostic.Create(CatalogDiagnostics.BadHolder, holder.Locations.FirstOrDefault(), holder.Name, fault));
            return;
        }

        var writer = new CatalogWriter(compilation, holder, behaviorBase);
        var source = writer.Write(classes);
        // Reported after Write has run, and the source is still added when there are some.
        foreach (var d in writer.Diagnostics) output.ReportDiagnostic(d);
        output.AddSource(holder.Name + ".Catalog.g.cs", source);
    }

    /// <summary>Every class of this assembly, nested ones included, that derives from the behaviour base.</summary>
    private static void Collect(INamespaceOrTypeSymbol container, INamedTypeSymbol behaviorBase, List<INamedTypeSymbol> found)
    {
        foreach (var member in container.GetMembers())
        {
            if (member is INamespaceSymbol ns) Collect(ns, behaviorBase, found);
            else if (member is INamedTypeSymbol type)
            {
                if (type.TypeKind == TypeKind.Class && DerivesFrom(type, behaviorBase)) found.Add(type);
                // Descends into every type, not just behaviours, since a plain class or struct may
                // nest one.
                Collect(type, behaviorBase, found);
            }
        }
    }

    internal static bool DerivesFrom(INamedTypeSymbol type, INamedTypeSymbol behaviorBase)
    {
        // Starts at the parent, so the behaviour base itself is not a match, while indirect
        // descendants are found further up the chain.
        for (var t = type.BaseType; t is not null; t = t.BaseType)
            if (SymbolEqualityComparer.Default.Equals(t.OriginalDefinition, behaviorBase)) return true;
        return false;
    }
}
