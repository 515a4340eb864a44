using System.Text;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Ui;

namespace Glimmerkin.Fuzz;

/// <summary>
/// The readers of outside text, each with the one failure it is allowed: a fault of the input
/// must come out as that reader's own exception (one clear line for the user); anything else
/// escaping is a crash the fuzzer reports.
/// </summary>
internal static class Targets
{
    public static readonly IReadOnlyDictionary<string, Action<byte[]>> All = new Dictionary<string, Action<byte[]>>(StringComparer.Ordinal)
    {
        ["scene"] = Scene,
        ["settings"] = Settings,
        ["store"] = Store,
        ["colour"] = Colour,
        ["timebody"] = TimeBody.Run,
        ["script"] = Script,
    };

    private static readonly string AssetsFolder = Path.Combine(AppContext.BaseDirectory, "assets");
    private static readonly string SettingsFile = Path.Combine(Path.GetTempPath(), $"glimmerkin-fuzz-settings-{Environment.ProcessId}.json");

    // Scene files name the app's behaviours, as the app's own build lists them. Made at the first
    // input: the fuzzer's loop must be running before any instrumented code is (its coverage
    // map is not there until then, and the fork server aborts).
    private static BehaviorRegistry? _behaviors;

    private static string Text(byte[] input) => Encoding.UTF8.GetString(input);

    private static void Scene(byte[] input)
    {
        try { SceneDefinition.Parse("Fuzzed", Text(input), "Fuzzed.json", AssetsFolder, _behaviors ??= new([Glimmerkin.Platform.Host.PlatformBehaviors.Catalog, Glimmerkin.App.AppBehaviors.Catalog])).Instantiate(); }
        catch (SceneFormatException) { }
    }

    /// <summary>The override file as a user would give it, laid over the shipped settings.</summary>
    private static void Settings(byte[] input)
    {
        File.WriteAllBytes(SettingsFile, input);
        try { BuildSettings.Load(Path.Combine(AssetsFolder, "settings.json"), SettingsFile, Glimmerkin.Config.GuideSettings.All); }
        catch (SettingsException) { }
    }

    private static void Store(byte[] input)
    {
        try { KeyValueStore.Parse(Text(input)); }
        catch (InvalidDataException) { }
    }

    private static void Colour(byte[] input) => HtmlColor.TryParse(Text(input), out _);

    private static void Script(byte[] input)
    {
        var runner = new ScriptRunner();
        runner.AddCommands(new CoreCommands());
        runner.AddCommands(new UiCommands());
        try { runner.Parse(Text(input)); }
        catch (ScriptFailure) { }
    }
}
