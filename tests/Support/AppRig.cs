using Glimmerkin.Config;
using System.Text.Json.Nodes;
using Glimmerkin.Ads;
using Glimmerkin.App;
using Glimmerkin.Platform.AdNetwork;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Push;
using Glimmerkin.Platform.Ui;
using Glimmerkin.Platform.Wiring;
using Glimmerkin.Screens;
using Glimmerkin.Tests.App;

namespace Glimmerkin.Tests.Support;

/// <summary>
/// The app's own code on a headless run: the shipped scenes, the app's behaviours, test settings
/// (known key, ad units and push id; a connectivity probe that succeeds, a local file, unless told
/// otherwise) and the app's static values started afresh. On request, hand-driven stand-ins for
/// the ad network, the push service and the network state, and a known theme.
/// It sets the app's statics: use it only in tests of the "AppStatics" collection.
/// </summary>
internal sealed class AppRig : HeadlessRun
{
    public const string InterId = "0a1b2c3d4e5f6a7b";
    public const string RewardId = "7b6a5f4e3d2c1b0a";
    public const string PushId = "12345678-9abc-def0-1234-56789abcdef0";
    public const string SdkKey = "test-key_0123456789";
    public const string OverlayPath = "AdManager/Canvas/AdOverlay";
    public const string NetworkErrorPath = "AdManager/Canvas/NetworkError";
    public const string RetryButtonPath = "AdManager/Canvas/NetworkError/Panel/Retry";
    public const string ClientPackage = "com.krellix.client";
    public const string ClientActivity = "com.krellix.client.ProtocolLaunchActivity";
    public const string StorePage = "https://apps.store.example/store/apps/details?id=";
    public const string PlaceId = "1234567890";

    public static readonly AdInfo InterInfo = new(InterId, "INTER", "test", 0);
    public static readonly AdInfo RewardInfo = new(RewardId, "REWARDED", "test", 0);
    public static readonly AdError Failure = new(-1, "no fill");

    /// <summary>The known theme: base, darker (cameras) and darker-2 (themed images).</summary>
    public static readonly Rgba Base = new(0.5f, 0.6f, 0.7f, 1f);
    public static readonly Rgba Darker = new(0.1f, 0.2f, 0.3f, 1f);
    public static readonly Rgba Darker2 = new(0.4f, 0.5f, 0.6f, 1f);

    private const string StandInScene = """{"objects":[{"name":"Screen"}]}""";

    private readonly FakeAdNetwork? _ads;
    private readonly FakePushService? _push;
    private readonly FakeNetworkState? _net;

    /// <param name="dataFolder">Give one to keep the store across runs; the run's own otherwise.</param>
    /// <param name="probeUrl">The connectivity probe; a local file that reads fine when not given.</param>
    /// <param name="timeServiceUrl">The date service the advert manager asks; none ("") when not given.</param>
    /// <param name="fakes">Hand-driven ad network, push service and network state (<see cref="Ads"/>, <see cref="Push"/>, <see cref="Net"/>).</param>
    /// <param name="knownTheme">The theme set to <see cref="Base"/>, <see cref="Darker"/> and <see cref="Darker2"/>.</param>
    /// <param name="productName">The app's display name.</param>
    /// <param name="modules">Platform layers to attach (the emulated phone, the UI...), on a headless host context.</param>
    /// <param name="host">That host context's options (a device, a font scale); plain headless ones when not given.
    /// The canvas is the named device's.</param>
    public AppRig(RunPlatform platform = RunPlatform.Android, string? dataFolder = null, int? seed = 1,
        string? probeUrl = null, string? timeServiceUrl = null, bool fakes = false, bool knownTheme = false,
        IReadOnlyList<IHostModule>? modules = null, string productName = "App", ModuleOptions? host = null)
        : this(new TempFolder("glimmerkin-app-"), platform, dataFolder, seed, probeUrl, timeServiceUrl, modules, productName, host)
    {
        GuideRun.Begin(Runtime);
        if (knownTheme)
        {
            Loading.UIBaseColor = Base;
            Loading.UIBaseColor_Darker = Darker;
            Loading.UIBaseColor_Darker_2 = Darker2;
        }
        if (!fakes) return;
        _ads = new FakeAdNetwork(() => Runtime.Clock.Time);
        _push = new FakePushService();
        _net = new FakeNetworkState();
        Runtime.Services.Set<IAdNetwork>(_ads);
        Runtime.Services.Set<IPushService>(_push);
        Runtime.Services.Set<INetworkState>(_net);
    }

    private AppRig(TempFolder temp, RunPlatform platform, string? dataFolder, int? seed, string? probeUrl, string? timeServiceUrl,
        IReadOnlyList<IHostModule>? modules, string productName, ModuleOptions? host)
        : base(new RunOptions
        {
            Temp = temp,
            AssetsFolder = RepoPaths.Assets,
            DataFolder = dataFolder,
            Platform = platform,
            Seed = seed,
            ProductName = productName,
            BehaviorCatalogs = TestBehaviors.All,
            Host = modules is null ? null : host ?? new ModuleOptions(),
            Canvas = host?.Device is { } device ? DeviceProfiles.Find(device).CanvasSize : UiLayout.ReferenceCanvas,
            Modules = modules ?? [],
            Settings = BuildSettings.Of(
                (AdNetworkSettings.SdkKey, SdkKey),
                (GuideSettings.TimeServiceUrl, timeServiceUrl ?? ""),
                (GuideSettings.ConnectivityProbeUrl, probeUrl ?? temp.Write("probe-ok.txt", "ok")),
                (GuideSettings.Lv_inter_ids, new[] { InterId }),
                (GuideSettings.Lv_rwd_ids, new[] { RewardId }),
                (GuideSettings.OsigID, PushId),
                (DeviceSettings.ClientUriScheme, "krellix"),
                (DeviceSettings.ClientPackageName, ClientPackage),
                (DeviceSettings.ClientActivityClass, ClientActivity),
                (DeviceSettings.StoreAppPageUrl, StorePage),
                (GuideSettings.Rx_di, PlaceId)),
        })
    {
    }

    /// <summary>
    /// The start-up scene on its own: hand-driven fakes, and stand-ins for the scenes it leads to
    /// (consent, first tip). Call <see cref="Launch"/> to load it.
    /// </summary>
    public static AppRig ForStartUp(string timeServiceUrl, string? dataFolder = null, int? seed = 1)
    {
        var rig = new AppRig(dataFolder: dataFolder, seed: seed, timeServiceUrl: timeServiceUrl, fakes: true);
        foreach (var name in new[] { Loading.ConsentScene, Loading.FirstTipScene }) rig.AddScene(name, StandInScene);
        return rig;
    }

    public FakeAdNetwork Ads => _ads ?? throw NoFakes();
    public FakePushService Push => _push ?? throw NoFakes();
    public FakeNetworkState Net => _net ?? throw NoFakes();

    public AllAds Manager => AllAds.Instance ?? throw new InvalidOperationException("no advert manager is registered");

    /// <summary>Loads <paramref name="scene"/> at once; its screens start in the next frame.</summary>
    public AppRig Launch(string scene = "Startup")
    {
        Runtime.LoadSceneNow(scene);
        return this;
    }

    /// <summary>Loads a scene and runs its first frame, so every screen in it has started.</summary>
    public void Open(string scene)
    {
        Runtime.LoadSceneNow(scene);
        Frame();
    }

    /// <summary>Runs to the 10 s fallback start of the network, then reports it initialised: ad loading has begun.</summary>
    public AppRig StartAdLoading()
    {
        Assert.True(RunUntil(() => Ads.Count("init") > 0, 11), "the ad network was never started");
        Ads.CompleteInit();
        Assert.True(Manager.Ads_initialization_done);
        return this;
    }

    // ---------------------------------------------------------------- scene files

    public static string SceneFile(string scene) => Path.Combine(RepoPaths.Assets, "scenes", scene + ".json");

    /// <summary>Replaces a scene of the build with an edited copy of its shipped file.</summary>
    public void UseEdited(string scene, string behavior, Action<JsonObject> editFields) =>
        AddScene(scene, EditedScene(scene, behavior, editFields));

    /// <summary>A shipped scene file with the fields of its first <paramref name="behavior"/> edited.</summary>
    public static string EditedScene(string scene, string behavior, Action<JsonObject> editFields)
    {
        var root = JsonNode.Parse(File.ReadAllText(SceneFile(scene)))!;
        var fields = FindBehavior(root["objects"]!.AsArray(), behavior)
            ?? throw new InvalidOperationException($"{scene} has no {behavior}");
        editFields(fields);
        return root.ToJsonString();
    }

    private static JsonObject? FindBehavior(JsonArray objects, string behavior)
    {
        foreach (var o in objects)
        {
            foreach (var b in o!["behaviors"]?.AsArray() ?? new JsonArray())
                if ((string?)b!["type"] == behavior)
                    return (JsonObject)(b["fields"] ??= new JsonObject());
            if (o["children"] is JsonArray children && FindBehavior(children, behavior) is { } found) return found;
        }
        return null;
    }

    // ---------------------------------------------------------------- a person's moves

    /// <summary>Presses a button as a finger would: nothing happens unless it is interactable. Then lets the result settle.</summary>
    public bool Click(string path)
    {
        var button = Node(path).Find<UiButton>() ?? throw new InvalidOperationException($"'{path}' has no button");
        if (!button.Interactable || !button.IsActiveAndEnabled) return false;
        foreach (var binding in button.OnClick) binding.Invoke();
        Settle();
        return true;
    }

    /// <summary>Presses the system back key (Escape), holds it for <paramref name="heldFrames"/> frames, releases it and settles.</summary>
    public void PressBack(int heldFrames = 1)
    {
        Runtime.Input.QueueKeyDown(Key.Escape);
        for (var i = 0; i < heldFrames; i++)
        {
            // A held key is queued down again by some drivers; it must not count again.
            if (i > 0) Runtime.Input.QueueKeyDown(Key.Escape);
            Frame();
        }
        Runtime.Input.QueueKeyUp(Key.Escape);
        Settle();
    }

    /// <summary>Two frames: one for a requested scene to replace the current one, one for the new screens to start.</summary>
    public void Settle()
    {
        Frame();
        Frame();
    }

    // ---------------------------------------------------------------- what the screens show

    public KrellixGuideContoller Guide => Runtime.FindAll<KrellixGuideContoller>().Single();

    public string Heading => Get<UiText>("Canvas/SafePanel/ContentPanel/Heading").Text;
    public string Body => Get<UiText>("Canvas/SafePanel/ContentPanel/TipScroll/Viewport/Content/Body").Text;
    public bool PreviousInteractable => Get<UiButton>("Canvas/SafePanel/PrevButton").Interactable;

    /// <summary>Interactions counted so far, as the trace shows them.</summary>
    public int Interactions => Events(Glimmerkin.Screens.Interactions.TraceKind).Count();

    protected override void OnDispose() => AllAds.Instance?.Node.Destroy();

    private static InvalidOperationException NoFakes() =>
        new("this rig runs without the hand-driven stand-ins: make it with fakes: true");
}
