using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Plugin;

/// <summary>
/// The maker's native plugin on the emulated phone: the class
/// <c>com.tarvik.quendaplugin.PluginInstance</c> with a constructor without arguments, the
/// static <c>receiveQuendaActivity(activity)</c>, and the instance methods <c>Toast(text)</c>
/// and <c>InstallMod(path)</c>. Each of the three is traced as kind "plugin" (method, args).
/// </summary>
public sealed class MakerPlugin
{
    public const string ClassName = "com.tarvik.quendaplugin.PluginInstance";
    /// <summary>The tag of the plugin's lines in the device log.</summary>
    public const string DeviceLogTag = "QuendaPlugin";

    private readonly EmulatedPhone _phone;

    public MakerPlugin(EmulatedPhone phone)
    {
        _phone = phone;
        // Present from the start, as if defined now: the class is built when the bridge is first used.
        phone.Bridge.DefineOnFirstUse(DefineClass);
    }

    private void DefineClass() => SetPresent(true);

    private PhoneClass BuildClass()
    {
        var text = BridgeParam.Text;
        return new PhoneClass(ClassName)
            .Constructor([], _ => this)
            .Static("receiveQuendaActivity", [BridgeParam.Object("android.app.Activity")], a =>
            {
                Traced("receiveQuendaActivity", a);
                Activity = a[0] as BridgeObject;
                return null;
            })
            .Method("Toast", [text], (_, a) =>
            {
                Traced("Toast", a);
                _phone.Toasts.Show((string?)a[0] ?? "");
                return null;
            })
            .Method("InstallMod", [text], (_, a) =>
            {
                Traced("InstallMod", a);
                InstallMod((string?)a[0] ?? "");
                return null;
            });
    }

    public PhoneClass Class => _class ??= BuildClass();

    private PhoneClass? _class;

    /// <summary>The activity last handed over, or null.</summary>
    public BridgeObject? Activity { get; private set; }

    public bool IsPresent => _phone.Bridge.Has(ClassName);

    /// <summary>Puts the class on the phone or takes it away ("device plugin present|missing").</summary>
    public void SetPresent(bool present)
    {
        if (present) _phone.Bridge.Define(Class);
        else _phone.Bridge.Remove(ClassName);
    }

    /// <summary>
    /// Installs the mod file at <paramref name="path"/>, which must be a file inside the app's
    /// persistent data folder (links that lead out of it do not count): the client lists it the
    /// next time it opens, and a toast names it and its size. Anything else is refused with a
    /// toast and a device-log line.
    /// </summary>
    private void InstallMod(string path)
    {
        var name = Path.GetFileName(path);
        if (ModPath.Problem(path, _phone.Runtime.App.PersistentDataFolder) is string problem)
        {
            DeviceLog.Write(_phone.Runtime.Trace, DeviceLogTag, $"InstallMod refused '{path}': {problem}");
            _phone.Toasts.Show($"Could not install {(name.Length > 0 ? name : "the mod")}");
            return;
        }
        var mod = new ModRecord(name, new FileInfo(path).Length);
        var mods = _phone.Activities.ClientMods;
        mods.RemoveAll(m => m.Name == mod.Name);
        mods.Add(mod);
        _phone.Toasts.Show($"Mod installed: {mod.Name} ({mod.Size})");
    }

    private void Traced(string method, object?[] args) =>
        _phone.Runtime.Trace.Emit("plugin", ("method", method), ("args", args.Select(a => a as string ?? a?.ToString() ?? "null").ToArray()));
}
