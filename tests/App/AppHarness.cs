/*
 * Sets up one app launch with fake services and moves it forward frame by frame. The constructor
 * builds the runtime and registers the fakes, Launch loads a scene, and StartAdLoading carries on
 * until the manager accepts adverts. The run methods all advance through Frame, so time moves in
 * whole frames and HTTP requests get real time to finish. Dispose shuts the runtime down and
 * removes the data folder if the harness made it.
 */
using Glimmerkin.Ads;
using Glimmerkin.App;
using Glimmerkin.Platform.AdNetwork;
using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Push;

namespace Glimmerkin.Tests.App;

/// <summary>
/// One launch of the app on the virtual clock: the shipped start-up scene, stand-ins for the
/// scenes it leads to, and hand-driven ad network, push service and network state.
/// </summary>
internal sealed class AppHarness : IDisposable
{
    public const string InterId = "0a1b2c3d4e5f6a7b";
    public const string RewardId = "7b6a5f4e3d2c1b0a";
    public const string PushId = "12345678-9abc-def0-1234-56789abcdef0";
    public const string SdkKey = "test-key_0123456789";
    public const string OverlayPath = "AdManager/Canvas/AdOverlay";
    public const string NetworkErrorPath = "AdManager/Canvas/NetworkError";
    public const string RetryButtonPath = "AdManager/Canvas/NetworkError/Panel/Retry";

    public static readonly AdInfo InterInfo = new(InterId, "INTER", "test", 0);
    public static readonly AdInfo RewardInfo = new(RewardId, "REWARDED", "test", 0);
    public static readonly AdError Failure = new(-1, "no fill");

    private readonly string _data;
    private readonly bool _ownsData;

    public AppHarness(string timeServiceUrl, string? dataFolder = null, int? seed = null)
    {
        // A folder passed in belongs to the caller and survives Dispose, which lets several
        // launches share stored preferences.
        _ownsData = dataFolder is null;
        _data = dataFolder ?? NewDataFolder();
        Runtime = new Runtime(new RuntimeOptions
        {
            BehaviorAssemblies = Glimmerkin.Tests.Support.TestBehaviors.All,
            DataFolder = _data,
            AssetsFolder = Path.Combine(AppContext.BaseDirectory, "assets"),
            Seed = seed,
            LogToFile = false,
            Settings = new BuildSettings
            {
                adSdkKey = SdkKey,
                timeServiceUrl = timeServiceUrl,
                Lv_inter_ids = new[] { InterId },
                Lv_rwd_ids = new[] { RewardId },
                OsigID = PushId,
            },
        })
        { RethrowErrors = true };
        GuideRun.Begin(Runtime);
        // The clock is read through the lambda at each call, so records carry the time of the call
        // and not that of construction.
        Ads = new FakeAdNetwork(() => Runtime.Clock.Time);
        // The fakes have to be registered before Launch, because behaviours in the loaded scene
        // may ask for these services as soon as they start.
        Runtime.Services.Set<IAdNetwork>(Ads);
        Runtime.Services.Set<IPushService>(Push);
        Runtime.Services.Set<INetworkState>(Net);
        foreach (var name in new[] { Loading.ConsentScene, Loading.FirstTipScene })
            Runtime.Scenes.AddFromJson(name, """{"objects":[{"name":"Screen"}]}""");
    }

    public Runtime Runtime { get; }
    public FakeAdNetwork Ads { get; }
    public FakePushService Push { get; } = new();
    public FakeNetworkState Net { get; } = new();
    /// <summary>How long (real time) a frame waits for a young request to a local server.</summary>
    public TimeSpan RequestBudget { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Throws until a scene has registered a manager, so call Launch first.
    /// </summary>
    public AllAds Manager => AllAds.Instance ?? throw new InvalidOperationException("no advert manager is registered");
    public double Now => Runtime.Clock.Time;
    public IReadOnlyList<string> Log => Runtime.Log.Lines;
    public IEnumerable<TraceEvent> LogEvents(string prefix) =>
        Runtime.Trace.OfKind("log").Where(e => e.Text("text")!.StartsWith(prefix, StringComparison.Ordinal));
    public List<TraceEvent> SceneRequests => Runtime.Trace.OfKind("scene-request").ToList();
    public int HttpRequests => Runtime.Trace.OfKind("http").Count();
    public SceneNode Node(string path) => Runtime.FindNode(path) ?? throw new InvalidOperationException("no node at " + path);

    public static string NewDataFolder()
    {
        var d = Path.Combine(Path.GetTempPath(), "glimmerkin-app-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    public AppHarness Launch(string scene = "Startup")
    {
        Runtime.LoadSceneNow(scene);
        return this;
    }

    public void Frame()
    {
        // The clock is virtual but local HTTP takes real time. Without this wait, frames could
        // race ahead and an answer would land at an unpredictable app time.
        Runtime.Http.WaitForYoungRequests(RequestBudget);
        Runtime.RunFrame();
    }

    public void RunFor(double seconds)
    {
        // The end is fixed before the first frame. Frames are not cut short, so Now can finish
        // slightly past it.
        var end = Now + seconds;
        while (!Runtime.Clock.Reached(end)) Frame();
    }

    public void RunTo(double time) => RunFor(time - Now);

    /// <summary>
    /// Tests the condition before the first frame and again after each one. A condition that
    /// already holds costs no app time, and false means the limit was reached first.
    /// </summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        var end = Now + maxSeconds;
        while (!condition())
        {
            if (Runtime.Clock.Reached(end)) return condition();
            Frame();
        }
        return true;
    }

    /// <summary>Runs to the 10 s fallback start of the network, then reports it initialised: ad loading has begun.</summary>
    public AppHarness StartAdLoading()
    {
        // Eleven seconds leaves one to spare over the fallback. If the network was started
        // earlier, the wait ends at that point.
        Assert.True(RunUntil(() => Ads.Count("init") > 0, 11), "the ad network was never started");
        Ads.CompleteInit();
        Assert.True(Manager.Ads_initialization_done);
        return this;
    }

    public void Dispose()
    {
        // The runtime goes first so that it can let go of files in the data folder before the
        // delete.
        Runtime.Dispose();
        if (_ownsData)
        {
            try { Directory.Delete(_data, recursive: true); }
            catch (IOException) { }
        }
    }
}
