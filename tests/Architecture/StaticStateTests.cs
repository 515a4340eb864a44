using Mono.Cecil;

namespace Glimmerkin.Tests.Architecture;

/// <summary>State lives in the run: the product holds no process-wide store but the app's own published values.</summary>
public class StaticStateTests
{
    /// <summary>
    /// The app's own names, which its behaviour requires to be static and which every run sets
    /// afresh as it starts (<c>app/GuideRun.cs</c>): the shipped settings it publishes, the theme
    /// colours drawn once, the tip counter, and the two screens' registered instances.
    /// </summary>
    private static readonly string[] AppsOwn =
    [
        "Glimmerkin.Config.atad_gm.Lv_inter_ids", "Glimmerkin.Config.atad_gm.Lv_rwd_ids", "Glimmerkin.Config.atad_gm.OsigID",
        "Glimmerkin.Config.atad_gm.Rx_di", "Glimmerkin.Config.atad_gm.Rx_g_name",
        "Glimmerkin.Config.ThemeColors.UIBaseColor", "Glimmerkin.Config.ThemeColors.UIBaseColor_Darker",
        "Glimmerkin.Config.ThemeColors.UIBaseColor_Darker_2",
        "Glimmerkin.Screens.KrellixGuideContoller.scenecounterKrlx",
        "Glimmerkin.Ads.AllAds._instance", "Glimmerkin.Services.RateUsController._instance",
    ];

    private static readonly string[] ProductAssemblies =
    [
        typeof(Glimmerkin.Platform.Engine.Runtime).Assembly.Location,
        // The program: the app, the window backend and the picture painter.
        typeof(Glimmerkin.App.Program).Assembly.Location,
    ];

    /// <summary>The faults of one compiled assembly; our other assemblies (beside the tests) are read when a field's class lives there.</summary>
    private static List<string> FaultsOf(string path)
    {
        using var resolver = new DefaultAssemblyResolver();
        resolver.AddSearchDirectory(AppContext.BaseDirectory);
        using var module = ModuleDefinition.ReadModule(path, new ReaderParameters { AssemblyResolver = resolver });
        return StaticState.Faults(module);
    }

    [Fact]
    public void NoStaticFieldHoldsStateButTheAppsOwnNames()
    {
        var faults = ProductAssemblies.SelectMany(FaultsOf).ToList();
        var unexpected = faults.Where(f => !AppsOwn.Contains(f[..f.IndexOf(':')])).ToList();
        Assert.True(unexpected.Count == 0, string.Join("\n", unexpected));
        // Each allowed name is still there: one that is gone leaves the list too.
        foreach (var name in AppsOwn)
            Assert.Contains(faults, f => f.StartsWith(name + ": ", StringComparison.Ordinal));
    }

    [Fact]
    public void EachKindOfSharedStateIsFoundAndTablesAreNot()
    {
        var faults = FaultsOf(typeof(StaticStateProbe).Assembly.Location).Where(f => f.StartsWith(typeof(StaticStateProbe).FullName + ".", StringComparison.Ordinal))
            .Select(f => f[(typeof(StaticStateProbe).FullName!.Length + 1)..]).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(
        [
            "Counter: not readonly",
            "Current: not readonly",
            "Gate: a Lock, which changes",
            "Marks: an array written by Glimmerkin.Tests.Architecture.StaticStateProbe.Mark",
            "Measurer: a NullRenderer, whose FramesDrawn changes",
            "Seen: a List, which changes",
            "Tally: a StaticStateProbe, whose Count changes",
        ], faults);
    }
}
