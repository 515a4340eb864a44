using Glimmerkin.Platform.Host;
using System.Numerics;
using Glimmerkin.Platform.AdNetwork;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Plugin;
using Glimmerkin.Platform.Render;
using Glimmerkin.Platform.Ui;
using Glimmerkin.Platform.Wiring;
using Glimmerkin.Tests.AdNetwork;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Device;

/// <summary>
/// A headless host with the layers the app wires in (device, UI, ad network, plugin) in a temp
/// folder, on one scene: a probe that logs Escape and focus changes, and a button at the
/// centre of the canvas that records its taps.
/// </summary>
internal sealed class PhoneRig : IDisposable
{
    public const string Client = "com.krellix.client";
    public const string ClientActivity = "com.krellix.client.ProtocolLaunchActivity";
    public const string StorePage = "https://apps.store.example/store/apps/details?id=";
    public static readonly Vector2 ButtonCentre = new(540, 960);

    private const string Scene = """
        {"objects":[
          {"name":"Probe","behaviors":[{"type":"HostProbe"},{"type":"UiProbe"}]},
          {"name":"Button","behaviors":[
            {"type":"RectBox","fields":{"AnchorMin":[0.5,0.5],"AnchorMax":[0.5,0.5],"OffsetMin":[-200,-100],"OffsetMax":[200,100]}},
            {"type":"UiImage"},
            {"type":"UiButton","fields":{"OnClick":[{"target":"Probe","behavior":"UiProbe","op":"Hit"}]}}]}
        ]}
        """;

    private readonly HeadlessRun _run;

    public PhoneRig(ModuleOptions? options = null, BuildSettings? settings = null, RunPlatform platform = RunPlatform.Android)
    {
        Settings = settings ?? BuildSettings.Of(
            (DeviceSettings.ClientUriScheme, "krellix"),
            (DeviceSettings.ClientPackageName, Client),
            (DeviceSettings.ClientActivityClass, ClientActivity),
            (DeviceSettings.StoreAppPageUrl, StorePage),
            (HostSettings.ProductName, "Test Guide"),
            (HostSettings.AppIdentifier, "com.test.guide"));
        Device = new DeviceModule();
        Ads = new AdsModule();
        Plugin = new PluginModule();
        _run = new HeadlessRun(new RunOptions
        {
            AssetsFolder = RepoPaths.Assets,
            AppIdentifier = Settings.Text(HostSettings.AppIdentifier),
            ProductName = Settings.Text(HostSettings.ProductName),
            Platform = platform,
            Settings = Settings,
            Host = options ?? new ModuleOptions(),
            Canvas = DeviceProfiles.Find(options?.Device).CanvasSize,
            Modules = [Device, new UiModule(), Ads, Plugin],
        });
        Runtime = _run.Runtime;
        Host = _run.Host;
        Runtime.Scenes.AddFromJson("Main", Scene);
        Runtime.LoadSceneNow("Main");
        Runtime.RunFrame();
    }

    public Runtime Runtime { get; }
    public HostContext Host { get; }
    public BuildSettings Settings { get; }
    public DeviceModule Device { get; }
    public AdsModule Ads { get; }
    public PluginModule Plugin { get; }
    public EmulatedPhone Phone => Device.Phone!;
    public PhoneBridge Bridge => Phone.Bridge;
    public PhoneActivities Activities => Phone.Activities;
    public string PersistentFolder => Runtime.App.PersistentDataFolder;
    public string Temp => _run.Temp.Root;

    public IReadOnlyList<string> Log => Runtime.Log.Lines;
    /// <summary>The Escape presses that reached the app's screens.</summary>
    public IEnumerable<string> EscapesSeen => Log.Where(l => l.StartsWith("escape at frame", StringComparison.Ordinal));
    public int Taps => Runtime.FindAll<Ui.UiProbe>().Single().Calls.Count;

    public IEnumerable<TraceEvent> Events(string kind) => Runtime.Trace.OfKind(kind);

    /// <summary>The current activity, as app code reaches it.</summary>
    public BridgeObject Activity() => Bridge.Class(PhoneBridge.ShellClassName).GetStatic<BridgeObject>("currentActivity")!;

    /// <summary>Runs script steps the way a --script run does.</summary>
    public void Script(string text)
    {
        var steps = Host.Script.Parse(text);
        Host.Script.Run(steps, new ScriptContext(Runtime, Runtime.Services), () => Runtime.RunFrame());
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Runtime.RunFrame();
    }

    /// <summary>A press and a release at <paramref name="at"/>, one frame each.</summary>
    public void Tap(Vector2 at)
    {
        Runtime.Input.QueuePointerDown(at);
        Runtime.RunFrame();
        Runtime.Input.QueuePointerUp(at);
        Runtime.RunFrame();
    }

    /// <summary>Initialises the test network, loads one ad of <paramref name="format"/> and shows it: it is on screen on return.</summary>
    public AdShowing ShowAd(AdFormat format)
    {
        var ads = Ads.Network!;
        ads.Profile.LoadLatency = 0;
        Script("ads init 0");
        ads.SetSdkKey(AdRig.GoodKey);
        ads.InitializeSdk();
        Assert.True(Runtime.RunUntil(() => ads.IsInitialized, 5));
        if (format == AdFormat.Rewarded) ads.LoadRewardedAd(AdRig.Unit); else ads.LoadInterstitial(AdRig.Unit);
        Assert.True(Runtime.RunUntil(() => format == AdFormat.Rewarded ? ads.IsRewardedAdReady(AdRig.Unit) : ads.IsInterstitialReady(AdRig.Unit), 5));
        if (format == AdFormat.Rewarded) ads.ShowRewardedAd(AdRig.Unit); else ads.ShowInterstitial(AdRig.Unit);
        Assert.True(Runtime.RunUntil(() => ads.OnScreen is not null, 2));
        return ads.OnScreen!;
    }

    /// <summary>The share flow: a SEND intent with a subject and a text, offered through a chooser titled <paramref name="title"/>.</summary>
    public void Share(string subject, string text, string title = "Share your high score")
    {
        var intentClass = Bridge.Class("android.content.Intent");
        var intent = Bridge.New("android.content.Intent");
        intent.Call("setAction", intentClass.GetStatic<string>("ACTION_SEND"));
        intent.Call("setType", "text/plain");
        intent.Call("putExtra", intentClass.GetStatic<string>("EXTRA_SUBJECT"), subject);
        intent.Call("putExtra", intentClass.GetStatic<string>("EXTRA_TEXT"), text);
        var chooser = intentClass.CallStatic<BridgeObject>("createChooser", intent, title);
        Activity().Call("startActivity", chooser);
    }

    public void Dispose() => _run.Dispose();
}
