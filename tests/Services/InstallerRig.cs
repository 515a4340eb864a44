using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Wiring;
using Glimmerkin.Platform.Plugin;
using Glimmerkin.Platform.Ui;
using Glimmerkin.Services;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Services;

/// <summary>
/// A headless run on the emulated phone (device, UI and the maker's plugin wired in as the app
/// wires them) showing one screen: a <see cref="ModInstaller"/> on "Installer" and a button
/// "Install" bound to its <c>InstallWorld</c> with <see cref="ButtonArgument"/>, as the final
/// screen binds it. The package content is the run's own folder unless the shipped assets are asked for.
/// </summary>
internal sealed class InstallerRig : HeadlessRun
{
    public const string ButtonArgument = "LanternCaves.gmod";
    public const string Screen = "Installer";
    public const string OtherScreen = "Elsewhere";

    private static readonly string SceneJson = $$$"""
        {"objects":[
          {"name":"Installer","behaviors":[{"type":"{{{nameof(ModInstaller)}}}"}]},
          {"name":"Install","behaviors":[
            {"type":"RectBox","fields":{"AnchorMin":[0.5,0.5],"AnchorMax":[0.5,0.5],"OffsetMin":[-200,-100],"OffsetMax":[200,100]}},
            {"type":"UiImage"},
            {"type":"UiButton","fields":{"OnClick":[{"target":"Installer","behavior":"{{{nameof(ModInstaller)}}}","op":"InstallWorld","arg":"{{{ButtonArgument}}}"}]}}]}
        ]}
        """;

    /// <param name="phone">False: a bare engine with no phone at all (no bridge is wired in).</param>
    /// <param name="device">The emulated device's name (<c>desktop</c> reaches no phone class).</param>
    /// <param name="shippedAssets">Read the package content the app ships instead of the run's own folder.</param>
    /// <param name="pluginMissing">The plugin class is taken off the phone before the screen starts.</param>
    /// <param name="dataSetUp">Prepares the data folder (given its path) before the run starts on it.</param>
    public InstallerRig(bool phone = true, string device = "phone", bool shippedAssets = false, bool pluginMissing = false, Action<string>? dataSetUp = null)
        : base(new RunOptions
        {
            Temp = Prepared(dataSetUp),
            AssetsFolder = shippedAssets ? RepoPaths.Assets : null,
            // As the host starts it: the device's profile says what the app runs on.
            Platform = DeviceProfiles.Find(device).Platform,
            Host = phone ? new ModuleOptions { Device = device } : null,
            Modules = phone ? [new DeviceModule(), new UiModule(), new PluginModule()] : [],
            Settings = BuildSettings.Of(
                (DeviceSettings.ClientUriScheme, "krellix"),
                (DeviceSettings.ClientPackageName, "com.krellix.client"),
                (DeviceSettings.ClientActivityClass, "com.krellix.client.ProtocolLaunchActivity")),
        })
    {
        Directory.CreateDirectory(PackageFolder);
        if (pluginMissing) Runtime.Services.Get<MakerPlugin>().SetPresent(false);
        AddScene(OtherScreen, """{"objects":[{"name":"Other"}]}""");
        Load(Screen, SceneJson);
        Frame();
    }

    private static TempFolder Prepared(Action<string>? dataSetUp)
    {
        var temp = new TempFolder("glimmerkin-run-");
        dataSetUp?.Invoke(temp.PathOf("data"));
        return temp;
    }

    public ModInstaller Installer => Get<ModInstaller>("Installer");
    public string PackageFolder => Runtime.App.PackageContentFolder;
    public string PersistentFolder => Runtime.App.PersistentDataFolder;

    /// <summary>Where the installer puts a copy of <paramref name="name"/>, as it hands it to the plugin.</summary>
    public string CopyOf(string name) => PersistentFolder + "/" + name;

    public string AddPackageFile(string name, byte[] bytes)
    {
        var path = Path.Combine(PackageFolder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>Starts a copy and runs the frames that read the package file and write the copy.</summary>
    public void Install(string name)
    {
        Installer.InstallWorld(name);
        Frames(2);
    }

    /// <summary>The text argument of each call of the plugin's <paramref name="method"/>, in order.</summary>
    public List<string> PluginCalls(string method) =>
        Events("plugin").Where(e => e.Text("method") == method).Select(e => ((string[])e["args"]!)[0]).ToList();

    public List<string> Toasts => Events("toast").Select(e => e.Text("text")!).ToList();

    /// <summary>Every file under the run's scratch folder, with its bytes.</summary>
    public Dictionary<string, byte[]> AllFiles() =>
        Directory.EnumerateFiles(Temp.Root, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.ReadAllBytes);
}
