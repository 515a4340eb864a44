using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Services;

/// <summary>
/// Copies a mod file out of the app's package content into the persistent data folder and
/// hands the copy to the maker's native plugin to install; it can also ask the plugin for a
/// toast. The plugin object is made, and given the current activity, when the screen starts.
/// Both operations are bound to buttons, their argument set in the scene file.
/// </summary>
public sealed class ModInstaller : NodeBehavior
{
    /// <summary>The maker's plugin class on the phone.</summary>
    public const string PluginClassName = "com.tarvik.quendaplugin.PluginInstance";

    private BridgeClass? playerClass;
    private BridgeObject? activityObject;
    private BridgeObject? pluginInstance;

    protected override void OnBegin() => InitPlugin(PluginClassName);

    /// <summary>Starts one copy of the named package file; each call runs its own copy.</summary>
    public void InstallWorld(string name) => RunSequence(CopyAndInstall(name));

    /// <summary>Asks the plugin to show <paramref name="text"/> as it is; without a plugin object nothing happens.</summary>
    public void ShowNativeToastMessage(string text)
    {
        if (pluginInstance is not null) CallPlugin("Toast", text);
    }

    /// <summary>The package-content folder joined with <paramref name="name"/> by the platform's path join.</summary>
    public static string GetFileLocationFromStreamingAssetsFolder(AppInfo app, string name) =>
        Path.Combine(app.PackageContentFolder, name);

    private void InitPlugin(string className)
    {
        try
        {
            var bridge = Runtime.Services.TryGet<PhoneBridge>()
                ?? throw new BridgeException(PhoneBridge.ShellClassName, "", "no phone bridge is wired into this engine");
            playerClass = bridge.Class(PhoneBridge.ShellClassName);
            activityObject = playerClass.GetStatic<BridgeObject>("currentActivity");
            pluginInstance = bridge.New(className);
        }
        catch (BridgeException)
        {
            pluginInstance = null;
            Runtime.Log.Write("plugin instance error");
            return;
        }
        try
        {
            pluginInstance.CallStatic("receiveQuendaActivity", activityObject);
        }
        catch (BridgeException e)
        {
            Runtime.Log.Write($"plugin activity hand-over failed: {e.Reason}");
        }
    }

    /// <summary>
    /// Reads the named file from the package content, writes it whole into the data folder and
    /// hands its path to the plugin. A name that is not one plain file name, a failed read or a
    /// failed write ends the copy with one log line: nothing is written and the plugin is not called.
    /// </summary>
    private IEnumerable<Wait?> CopyAndInstall(string WorldWithExtention)
    {
        if (NameProblem(WorldWithExtention) is string problem)
        {
            Runtime.Log.Write($"mod not installed: {Quoted(WorldWithExtention)} {problem}");
            yield break;
        }
        using var uwr = Runtime.Http.Get(GetFileLocationFromStreamingAssetsFolder(Runtime.App, WorldWithExtention));
        yield return Wait.For(uwr);
        if (!uwr.Succeeded)
        {
            Runtime.Log.Write($"mod not installed: {Quoted(WorldWithExtention)} could not be read from the package ({uwr.Error})");
            yield break;
        }
        var destination = Runtime.App.PersistentDataFolder + "/" + WorldWithExtention;
        try
        {
            DurableFile.WriteAllBytes(destination, uwr.Bytes, within: Runtime.App.DataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Runtime.Log.Write($"mod not installed: {Quoted(WorldWithExtention)} could not be written to the data folder ({e.Message})");
            yield break;
        }
        if (pluginInstance is not null) CallPlugin("InstallMod", Runtime.App.PersistentDataFolder + "/" + WorldWithExtention);
    }

    private void CallPlugin(string method, string text)
    {
        try
        {
            pluginInstance!.Call(method, text);
        }
        catch (BridgeException e)
        {
            Runtime.Log.Write($"plugin call {method} failed: {e.Reason}");
        }
    }

    /// <summary>
    /// Why <paramref name="name"/> is not one plain file name (so it could reach outside the two
    /// folders it is joined to), or null when it is one.
    /// </summary>
    private static string? NameProblem(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return "is not a file name: it is empty";
        if (name is "." or "..") return "is not a file name: it names a folder";
        if (name.IndexOfAny(FolderMarks) >= 0 || Path.IsPathRooted(name)) return "is not a plain file name: it has a folder part";
        if (name.Any(char.IsControl) || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0) return "is not a plain file name: it holds a character no file name may";
        return null;
    }

    // Both separators on every system, and the drive mark, so a name means the same everywhere.
    private static readonly char[] FolderMarks = ['/', '\\', ':'];

    /// <summary>The name in quotes for a log line, with control characters shown as escapes.</summary>
    private static string Quoted(string? name) =>
        "'" + string.Concat((name ?? "").Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString())) + "'";
}
