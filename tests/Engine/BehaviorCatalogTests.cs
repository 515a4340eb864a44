using System.Reflection;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Engine;

/// <summary>The build-time catalogs against what the assemblies really hold, and what a class gets from its bases.</summary>
public class BehaviorCatalogTests
{
    public static TheoryData<string> Assemblies => new() { "platform", "app", "tests" };

    private static (Assembly Assembly, BehaviorCatalog Catalog) Pair(string which) => which switch
    {
        "platform" => (typeof(NodeBehavior).Assembly, Glimmerkin.Platform.Host.PlatformBehaviors.Catalog),
        "app" => (typeof(Glimmerkin.App.Program).Assembly, Glimmerkin.App.AppBehaviors.Catalog),
        _ => (typeof(TestBehaviors).Assembly, TestBehaviors.Catalog),
    };

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void EveryBehaviourClassOfTheAssemblyIsInItsCatalog(string which)
    {
        var (assembly, catalog) = Pair(which);
        // The tests may look at types at run time; the shipped build never does.
        var real = assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(NodeBehavior))).Select(t => t.FullName).Order().ToList();
        Assert.NotEmpty(real);
        Assert.Equal(real, catalog.Classes.Select(c => c.Type.FullName).Order().ToList());
    }

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void TheCatalogSaysWhichClassesOverrideTheFrameCalls(string which)
    {
        var (_, catalog) = Pair(which);
        foreach (var d in catalog.Classes)
        {
            Assert.Equal(DeclaresOverride(d.Type, "OnTick"), d.OverridesTick);
            Assert.Equal(DeclaresOverride(d.Type, "OnLateTick"), d.OverridesLateTick);
        }
    }

    private static bool DeclaresOverride(Type type, string name) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly, Type.EmptyTypes) is { } m
        && m.GetBaseDefinition().DeclaringType != m.DeclaringType;

    [Fact]
    public void AClassGetsItsBasesPrivateFieldOperationAndFrameCall()
    {
        using var h = new EngineHarness();
        h.Load("Heir", """{"objects": [{"name": "Root", "behaviors": [{"type": "HeirProbe", "fields": {"_secret": 7, "Name": "kin"}}]}]}""");
        var heir = h.Get<HeirProbe>("Root");

        heir.CallLater("Whisper", 0.1);
        h.Frames(20);

        Assert.Equal((7, "kin"), (heir.Secret, heir.Name));
        Assert.Equal(["whisper 7"], heir.Heard);
        Assert.Equal(20, heir.Ticks);
    }

    [Fact]
    public void AnAbstractClassCannotBeNamedByAScene()
    {
        using var h = new EngineHarness();
        var e = Assert.Throws<SceneFormatException>(() => h.AddScene("Kin", """{"objects": [{"name": "Root", "behaviors": [{"type": "KinProbe"}]}]}"""));
        Assert.Contains("object 'Root': unknown behaviour type 'KinProbe'", e.Message);
    }

    [Fact]
    public void EachRunJoinsOnlyTheCatalogsItWasHanded()
    {
        // The engine adds no catalog of its own: the platform's behaviours come with the host's list.
        Assert.Null(new BehaviorRegistry([]).Resolve("UiText", out _));
        var platformOnly = new BehaviorRegistry([Glimmerkin.Platform.Host.PlatformBehaviors.Catalog]);
        Assert.NotNull(platformOnly.Resolve("UiText", out _));
        Assert.Null(platformOnly.Resolve("HeirProbe", out _));
        Assert.NotNull(TestBehaviors.Registry.Resolve("Glimmerkin.Tests.Engine.HeirProbe", out _));
    }
}
