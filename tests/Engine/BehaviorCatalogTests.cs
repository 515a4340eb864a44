/*
 * Checks the behaviour catalogs, and the registry that joins them, against the types the
 * assemblies hold. The theories run over the three keys in Assemblies, which Pair turns into an
 * assembly and its catalog. The other tests build descriptions by hand through Described, Members
 * or a local factory, often with delegates that record being called, so a test can tell what was
 * asked for and when. Tests that need live nodes load scene JSON into an EngineHarness.
 * TestBehaviors.Catalog and TestBehaviors.Registry are shared by the tests, so what one test makes
 * in them stays made for the next.
 */
using System.Reflection;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Engine;

/// <summary>The build-time catalogs against what the assemblies really hold, and what a class gets from its bases.</summary>
public class BehaviorCatalogTests
{
    public static TheoryData<string> Assemblies => new() { "platform", "app", "tests" };

    /// <summary>
    /// The default arm serves "tests", so a key added to Assemblies without an arm here would
    /// quietly check the test assembly again.
    /// </summary>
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
        // Two empty lists would compare equal below, so a search that finds nothing has to fail
        // here.
        Assert.NotEmpty(real);
        // Both sides are sorted the same way, so catalog order does not matter, but a class that
        // is missing, left over or listed twice fails the comparison.
        Assert.Equal(real, catalog.Classes.Select(c => c.Type.FullName).Order().ToList());
    }

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void TheCatalogSaysWhichClassesOverrideTheFrameCalls(string which)
    {
        var (_, catalog) = Pair(which);
        foreach (var d in catalog.Classes)
        {
            // The flags tell only what the class itself declares. Ticking that comes from a base
            // is worked out by the registry, as the tests on TicksEveryFrame below show.
            Assert.Equal(DeclaresOverride(d.Type, "OnTick"), d.OverridesTick);
            Assert.Equal(DeclaresOverride(d.Type, "OnLateTick"), d.OverridesLateTick);
        }
    }

    /// <summary>
    /// DeclaredOnly leaves out inherited methods and EmptyTypes picks the overload without
    /// parameters. A method that starts a new slot is its own base definition, so one that merely
    /// hides a base's method under the same name gives false; only a real override leads back to
    /// another declaring type.
    /// </summary>
    private static bool DeclaresOverride(Type type, string name) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly, Type.EmptyTypes) is { } m
        && m.GetBaseDefinition().DeclaringType != m.DeclaringType;

    [Fact]
    public void AClassGetsItsBasesPrivateFieldOperationAndFrameCall()
    {
        using var h = new EngineHarness();
        h.Load("Heir", """{"objects": [{"name": "Root", "behaviors": [{"type": "HeirProbe", "fields": {"_secret": 7, "Name": "kin"}}]}]}""");
        var heir = h.Get<HeirProbe>("Root");

        // Whisper is a private operation of the base class, so this call works only if delayed
        // calls look through the bases and past public members. The frames run next must outlast
        // the delay.
        heir.CallLater("Whisper", 0.1);
        h.Frames(20);

        Assert.Equal((7, "kin"), (heir.Secret, heir.Name));
        Assert.Equal(["whisper 7"], heir.Heard);
        // One tick for each frame run, the first included; the heir gets its frame call from its
        // base.
        Assert.Equal(20, heir.Ticks);
    }

    [Fact]
    public void AnAbstractClassCannotBeNamedByAScene()
    {
        using var h = new EngineHarness();
        // The refusal comes when the scene is added, before any load. An abstract class is worded
        // like one that does not exist, and the object's name tells the reader where to look.
        var e = Assert.Throws<SceneFormatException>(() => h.AddScene("Kin", """{"objects": [{"name": "Root", "behaviors": [{"type": "KinProbe"}]}]}"""));
        Assert.Contains("object 'Root': unknown behaviour type 'KinProbe'", e.Message);
    }

    [Fact]
    public void EachRunJoinsOnlyTheCatalogsItWasHanded()
    {
        // The engine adds no catalog of its own: the platform's behaviours come with the host's list.
        Assert.Null(new BehaviorRegistry([]).Resolve("UiText", out _));
        // With one catalog the registry knows the platform's classes and nothing of the tests'
        // own, so HeirProbe resolves only through the registry of TestBehaviors.
        var platformOnly = new BehaviorRegistry([Glimmerkin.Platform.Host.PlatformBehaviors.Catalog]);
        Assert.NotNull(platformOnly.Resolve("UiText", out _));
        Assert.Null(platformOnly.Resolve("HeirProbe", out _));
        Assert.NotNull(TestBehaviors.Registry.Resolve("Glimmerkin.Tests.Engine.HeirProbe", out _));
    }

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void TheNamesTheBuildWroteAreTheTypesOwn(string which)
    {
        var (_, catalog) = Pair(which);
        // The registry finds classes by these written strings without touching the type, so a
        // string that differs from the runtime name would make a class impossible to find. For a
        // nested class the full name holds a plus sign, as in ShelfProbes+Nested.
        foreach (var d in catalog.Classes)
            Assert.Equal((d.Type.Name, d.Type.FullName), (d.Name, d.FullName));
    }

    [Theory]
    [InlineData("Nested", typeof(ShelfProbes.Nested))]
    [InlineData("Glimmerkin.Tests.Engine.ShelfProbes+Nested", typeof(ShelfProbes.Nested))]
    [InlineData("HeirProbe", typeof(HeirProbe))]
    [InlineData("Glimmerkin.Tests.Engine.HeirProbe", typeof(HeirProbe))]
    [InlineData("UiText", typeof(Glimmerkin.Platform.Ui.UiText))]
    [InlineData("Glimmerkin.Platform.Ui.UiText", typeof(Glimmerkin.Platform.Ui.UiText))]
    public void AScenesNameFindsItsClassShortOrFull(string name, Type expected)
    {
        // Finding by short name, by full name and by type must all end at the same object, not at
        // equal copies.
        var found = TestBehaviors.Registry.Resolve(name, out var problem);
        Assert.Null(problem);
        Assert.Same(expected, found?.Type);
        Assert.Same(found, TestBehaviors.Registry.ClassOf(expected));
    }

    [Fact]
    public void AShortNameThatFitsSeveralClassesIsRefusedNamingEachWhileTheirFullNamesFindThem()
    {
        // Gives different types the same short name, with only the full name to tell them apart.
        // The factory makes a HeirProbe whatever the type, which does not matter because nothing
        // is created here.
        static BehaviorDescription Twin(Type type, string fullName) =>
            new(type, "Twin", fullName, null, false, static () => new HeirProbe(), false, false, static () => Members());
        var one = Twin(typeof(HeirProbe), "Left.Twin");
        var two = Twin(typeof(FieldProbe), "Middle.Twin");
        var three = Twin(typeof(WordsProbe), "Right.Twin");
        // The second catalog hands one class again: it is not a further fit.
        var registry = new BehaviorRegistry([new BehaviorCatalog("a", [one, two]), new BehaviorCatalog("b", [two, three])]);

        // An ambiguous name gives null along with a problem text that lists the full names in the
        // order they were handed over.
        Assert.Null(registry.Resolve("Twin", out var problem));
        Assert.Equal("the name 'Twin' fits several behaviour classes (Left.Twin, Middle.Twin, Right.Twin); use the full name", problem);
        foreach (var (fullName, type) in new[] { ("Left.Twin", typeof(HeirProbe)), ("Middle.Twin", typeof(FieldProbe)), ("Right.Twin", typeof(WordsProbe)) })
        {
            var found = registry.Resolve(fullName, out problem);
            Assert.Null(problem);
            Assert.Same(type, found?.Type);
            Assert.Same(found, registry.ClassOf(type));
        }
        // Middle.Twin was handed twice, in a and in b, yet is listed once, at its first place.
        Assert.Equal([typeof(HeirProbe), typeof(FieldProbe), typeof(WordsProbe)], registry.Classes.Select(c => c.Type));
    }

    [Fact]
    public void AClassIsNamedOnlyWhenItsTypeIsAskedForAndItsBaseIsFoundByFullName()
    {
        var asked = new List<string>();
        // Each delegate writes to the log when it is run, so the log shows exactly which types
        // were named and in what order. The names themselves are handed over as strings, and the
        // base's full name is what links a class to its base.
        BehaviorDescription Lazy(Type type, Type? baseType, bool tick) => new(
            () => { asked.Add(type.Name); return type; }, type.Name, type.FullName!,
            baseType is null ? null : () => { asked.Add("base of " + type.Name); return baseType; }, baseType?.FullName,
            false, null, tick, false, static () => Members());
        // The base (ticking) comes after the class deriving from it; the catalog's assembly is asked for only when wanted.
        var registry = new BehaviorRegistry([new BehaviorCatalog("lazy", () => { asked.Add("assembly"); return typeof(HeirProbe).Assembly; },
            [Lazy(typeof(DuplicateProbe), typeof(LifeProbe), false), Lazy(typeof(LifeProbe), null, true), Lazy(typeof(HeirProbe), null, false)])]);

        var duplicate = registry.Resolve("DuplicateProbe", out _)!;
        // DuplicateProbe's own flag is false; the true comes from LifeProbe, found by its full
        // name although it stands later in the catalog.
        Assert.True(duplicate.TicksEveryFrame);
        // A base is listed before the classes deriving from it: handed as Duplicate, Life, Heir,
        // the list becomes Life, Duplicate, Heir.
        Assert.Equal(["LifeProbe", "DuplicateProbe", "HeirProbe"], registry.Classes.Select(c => c.Name));
        // Resolving, ordering and working out ticks have so far run on strings and flags alone.
        Assert.Empty(asked);
        // A type asked about names the classes of its name only.
        Assert.Same(duplicate, registry.ClassOf(typeof(DuplicateProbe)));
        Assert.Equal(["DuplicateProbe"], asked);
        Assert.Same(typeof(DuplicateProbe), duplicate.Type);
        // No class bears this name, so before answering null the registry names the types not yet
        // asked. DuplicateProbe is not logged again, since its type is kept after the first
        // asking.
        Assert.Null(registry.ClassOf(typeof(FieldProbe)));
        Assert.Equal(["DuplicateProbe", "LifeProbe", "HeirProbe"], asked);
        // The assembly comes from the catalog, not from loading a class's type.
        var life = registry.Resolve("LifeProbe", out _)!;
        Assert.Same(typeof(HeirProbe).Assembly, life.Assembly);
        Assert.Equal(["DuplicateProbe", "LifeProbe", "HeirProbe", "assembly"], asked);
    }

    [Fact]
    public void AnInstanceMadeByItsClassKnowsWhetherItTicksWithoutALookUp()
    {
        var asked = new List<string>();
        // Passes the flags and the factory straight through, while the type delegate logs any use,
        // so creating an instance can be shown to need no type.
        BehaviorDescription Counted(Type type, bool tick, bool lateTick, Func<NodeBehavior> create) => new(
            () => { asked.Add(type.Name); return type; }, type.Name, type.FullName!, null, null,
            false, create, tick, lateTick, static () => Members());
        var registry = new BehaviorRegistry([new BehaviorCatalog("made", [
            Counted(typeof(LifeProbe), true, false, static () => new LifeProbe()),
            Counted(typeof(HeirProbe), false, true, static () => new HeirProbe())])]);
        // The two descriptions carry opposite flags, so mixing up tick and late tick would show in
        // the comparison below.
        var life = registry.Resolve("LifeProbe", out _)!.Create();
        var heir = registry.Resolve("HeirProbe", out _)!.Create();
        // Neither instance is on a node: a look-up would need its run.
        Assert.Equal((true, false, false, true), (life.WantsTick, life.WantsLateTick, heir.WantsTick, heir.WantsLateTick));
        Assert.Empty(asked);
    }

    [Fact]
    public void AClassesFieldsAndOperationsAreMadeWhenFirstAskedFor()
    {
        var made = 0;
        // Counts how often the members are made; the count and MembersMade are checked together at
        // each stage.
        var d = Described(typeof(HeirProbe), () => { made++; return Members(); });
        var registry = new BehaviorRegistry([new BehaviorCatalog("shelf", [d])]);
        var heir = registry.Resolve("HeirProbe", out _)!;
        // Making an instance needs only the factory, so the members stay unmade.
        _ = heir.Create();
        Assert.Equal((0, false), (made, d.MembersMade));

        // The first question makes fields and operations in one go, so the operation looked up
        // next adds no second making and the count stays at 1.
        Assert.NotNull(heir.FindField("Name"));
        Assert.NotNull(heir.FindOperation("Whisper", OperationArgument.None, publicOnly: false));
        Assert.Same(d.Fields, d.Fields);
        Assert.Equal((1, true), (made, d.MembersMade));
    }

    [Fact]
    public void TheBuiltCatalogMakesAClassesMembersOnlyWhenAsked()
    {
        // Only this test asks about this class, so nothing made its members before.
        var d = Assert.Single(TestBehaviors.Catalog.Classes, c => c.Type == typeof(ShelfProbes.Untouched));
        Assert.False(d.MembersMade);
        // This registry is new but shares the description d with the built catalog, so d shows
        // whether joining catalogs or finding a class by type makes members too early.
        var registry = new BehaviorRegistry(TestBehaviors.All);
        var untouched = registry.ClassOf(typeof(ShelfProbes.Untouched))!;
        Assert.False(d.MembersMade);

        var probe = (ShelfProbes.Untouched)untouched.Create();
        // Setting 3 through the slot and then sweeping back to 0 shows that the lazily made
        // members reach the real instance.
        untouched.FindField("Dust")!.Set(probe, 3);
        Assert.Equal(3, probe.Dust);
        untouched.FindOperation("Sweep", OperationArgument.None, publicOnly: true)!.Call(probe, null);
        Assert.Equal(0, probe.Dust);
        Assert.True(d.MembersMade);
    }

    [Fact]
    public void TwoThreadsAskingAtOnceShareOneMaking()
    {
        // The first event tells that a thread is inside the making, the second holds it there.
        // Together they force the overlap that would otherwise be left to chance.
        using var entered = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var made = 0;
        var d = Described(typeof(HeirProbe), () =>
        {
            Interlocked.Increment(ref made);
            entered.Set();
            Assert.True(release.Wait(TimeSpan.FromSeconds(10)));
            return Members();
        });
        IReadOnlyList<SceneFieldSlot>? first = null, second = null;
        var one = new Thread(() => first = d.Fields);
        var two = new Thread(() => second = d.Fields);
        one.Start();
        // The second thread starts only after this, so the first is certain to be the one making.
        Assert.True(entered.Wait(TimeSpan.FromSeconds(10)));
        two.Start();
        // The second asks while the first is still making: it waits for that making, not one of its own.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while ((two.ThreadState & ThreadState.WaitSleepJoin) == 0 && DateTime.UtcNow < deadline) Thread.Yield();
        // Let go once the second thread is seen blocked, or after ten seconds if it never is.
        // Releasing earlier could let the first finish alone, and the test would pass without any
        // overlap.
        release.Set();
        Assert.True(one.Join(TimeSpan.FromSeconds(10)) && two.Join(TimeSpan.FromSeconds(10)));

        // Both threads have been joined by now, so the count and the two lists are final when
        // read.
        Assert.Equal(1, made);
        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Same(first, d.Fields);
    }

    /// <summary>
    /// The first word of each entry chooses the lookup and the last is the member's name.
    /// </summary>
    public static TheoryData<string, bool> InheritedMembers => new()
    {
        // name, found
        { "field Name", true },
        { "field _secret", true },          // the base's private scene field
        { "field Heard", false },           // a property, not a field
        { "operation Whisper", true },      // the base's private operation, for delayed calls
        { "public operation Whisper", false },
        { "operation Missing", false },
    };

    [Theory]
    [MemberData(nameof(InheritedMembers))]
    public void AClassFindsWhatItAndItsBasesDeclare(string what, bool found)
    {
        var heir = TestBehaviors.Registry.Resolve("HeirProbe", out _)!;
        var name = what.Split(' ')[^1];
        // For "public operation Whisper" the name is Whisper and publicOnly is true, so the
        // private operation is passed over and the result is null.
        object? member = what.StartsWith("field", StringComparison.Ordinal) ? heir.FindField(name)
            : heir.FindOperation(name, OperationArgument.None, publicOnly: what.StartsWith("public", StringComparison.Ordinal));
        Assert.Equal(found, member is not null);
    }

    [Fact]
    public void ADescriptionMadeByHandHasItsMembersAtOnce()
    {
        var slot = new SceneFieldSlot("Name", SceneValueShape.Of(typeof(string)), static (b, v) => ((HeirProbe)b).Name = (string)v!);
        // This constructor takes finished lists instead of a delegate, and reads the short and
        // full names off the type.
        var d = new BehaviorDescription(typeof(HeirProbe), typeof(KinProbe), false, static () => new HeirProbe(), false, false, [slot], []);
        Assert.True(d.MembersMade);
        Assert.Equal(("HeirProbe", "Glimmerkin.Tests.Engine.HeirProbe"), (d.Name, d.FullName));
        var registry = new BehaviorRegistry([new BehaviorCatalog("hand", [d])]);
        var heir = registry.Resolve("HeirProbe", out _)!;
        Assert.Same(slot, heir.FindField("Name"));
        // Its base was described by no catalog handed here: it may tick.
        Assert.True(heir.TicksEveryFrame);
    }

    [Fact]
    public void ATypeDescribedAgainKeepsItsFirstDescriptionAndABaseIsFoundInAnyCatalog()
    {
        var firstSlot = new SceneFieldSlot("Name", SceneValueShape.Of(typeof(string)), static (b, v) => ((HeirProbe)b).Name = (string)v!);
        // This slot drops its value and the second description claims to tick, so if the later
        // description won, both the slot check and the tick check below would fail.
        var laterSlot = new SceneFieldSlot("Name", SceneValueShape.Of(typeof(string)), static (_, _) => { });
        var heirs = new BehaviorCatalog("heirs", [new BehaviorDescription(typeof(HeirProbe), typeof(KinProbe), false, static () => new HeirProbe(), false, false, [firstSlot], [])]);
        var again = new BehaviorCatalog("again", [new BehaviorDescription(typeof(HeirProbe), typeof(KinProbe), false, static () => new HeirProbe(), true, false, [laterSlot], [])]);
        var kin = new BehaviorCatalog("kin", [new BehaviorDescription(typeof(KinProbe), null, true, null, false, false, [], [])]);

        // The heir's catalog comes before its base's, and is handed twice.
        var registry = new BehaviorRegistry([heirs, again, kin, heirs]);

        var heir = registry.Resolve("HeirProbe", out var problem);
        Assert.Null(problem);
        Assert.Same(firstSlot, heir!.FindField("Name"));
        // Its base is known and neither overrides the frame call: no tick.
        Assert.False(heir.TicksEveryFrame);
        // KinProbe was handed after its heir but is listed first, and HeirProbe appears once
        // although three of the catalogs handed over describe it.
        Assert.Equal([typeof(KinProbe), typeof(HeirProbe)], registry.Classes.Select(c => c.Type));
    }

    /// <summary>
    /// Describes a concrete class with no base and no frame calls, whose members come from the
    /// given delegate. The factory makes a HeirProbe, so it fits that type only.
    /// </summary>
    private static BehaviorDescription Described(Type type, Func<BehaviorMembers> members) =>
        new(type, type.Name, type.FullName!, null, false, static () => new HeirProbe(), false, false, members);

    /// <summary>
    /// Builds new lists and new slots on each call, so a second making would show up as a different
    /// object in the Assert.Same checks. Whisper is marked as not public and is found only when
    /// publicOnly is false.
    /// </summary>
    private static BehaviorMembers Members() => new(
        [new SceneFieldSlot("Name", SceneValueShape.Of(typeof(string)), static (b, v) => ((HeirProbe)b).Name = (string)v!)],
        [new BehaviorOperation("Whisper", OperationArgument.None, false, static (_, _) => { })]);

    [Theory]
    [InlineData("Nested")]
    [InlineData("Glimmerkin.Tests.Engine.ShelfProbes+Nested")]
    public void ABindingAndATemplateChangeNameABehaviourShortOrFull(string name)
    {
        using var h = new EngineHarness();
        var knob = Path.Combine(h.Folder, "assets", SceneTemplates.FolderName, "Deep.json");
        Directory.CreateDirectory(Path.GetDirectoryName(knob)!);
        // The template has to be on disk before the scene naming it is loaded.
        File.WriteAllText(knob, """{"name": "Deep", "behaviors": [{"type": "Nested", "fields": {"Depth": 1}}]}""");
        // With four dollar signs only four braces in a row start an inserted value, so the JSON
        // can keep its own runs of closing braces.
        h.Load("Names", $$$$"""
            {"objects": [{"name": "Root", "template": "Deep", "set": {"{{{{name}}}}": {"Depth": 5}},
              "behaviors": [{"type": "FieldProbe", "fields": {"Click": {"target": "Root", "behavior": "{{{{name}}}}", "op": "Deepen"}}}]}]}
            """);
        var nested = h.Node("Root").Find<ShelfProbes.Nested>()!;
        h.Node("Root").Find<FieldProbe>()!.Click!.Invoke();
        // Depth starts at 1 in the template, the scene's change makes it 5 and the click's Deepen
        // makes it 6. A result of 5 would mean the binding did not find its behaviour.
        Assert.Equal(6, nested.Depth);
    }
}
