using Glimmerkin.Platform.AdNetwork;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Ui;
using Glimmerkin.Platform.Wiring;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.AdNetwork;

/// <summary>
/// An engine with the ads module wired in, headless, in a temp folder. It listens to every
/// ad event the way the app does and records when (frame) and where (inside a call of ours
/// or not, which thread) each one arrived.
/// </summary>
internal sealed class AdRig : HeadlessRun
{
    public const string Unit = "0123456789abcdef";
    /// <summary>A well-formed SDK key: 86 characters of letters, digits, '-' and '_'.</summary>
    public static readonly string GoodKey = string.Concat(Enumerable.Repeat("Ab9-_xYz", 11))[..86];

    private readonly int _thread = Environment.CurrentManagedThreadId;
    private int _callDepth;

    public AdRig(ModuleOptions? options = null, bool routePointer = false) : this(new AdsModule(), options, routePointer) { }

    private AdRig(AdsModule module, ModuleOptions? options, bool routePointer)
        // With the UI wired in, the pointer reaches the ad the way it does in the app: through the UI's event path.
        : base(new RunOptions { AssetsFolder = RepoPaths.Assets, Host = options ?? new ModuleOptions(), Modules = routePointer ? [module, new UiModule()] : [module] })
    {
        Module = module;
        Listen();
    }

    public AdsModule Module { get; }
    public TestAdNetwork Ads => Module.Network!;
    public AdOverlay Overlay => Module.Overlay!;

    /// <summary>Every event the listeners received: (frame, "format:event" or "initialized").</summary>
    public List<(long Frame, string Name)> Received { get; } = new();
    public List<string> Faults { get; } = new();

    public IEnumerable<string> Names => Received.Select(r => r.Name);

    /// <summary>Runs a request the way app code would; events raised inside it are recorded as faults.</summary>
    public void Call(Action<TestAdNetwork> request)
    {
        _callDepth++;
        try { request(Ads); }
        finally { _callDepth--; }
    }

    /// <summary>Key, user id, initialise, then frames until the 'initialised' event has arrived.</summary>
    public void Initialize()
    {
        Call(a =>
        {
            a.SetSdkKey(GoodKey);
            a.SetUserId("USER_ID");
            a.InitializeSdk();
        });
        Assert.True(RunUntil(() => Ads.IsInitialized, 30));
    }

    public void Load(AdFormat format) =>
        Call(a => { if (format == AdFormat.Interstitial) a.LoadInterstitial(Unit); else a.LoadRewardedAd(Unit); });

    public bool IsReady(AdFormat format) =>
        format == AdFormat.Interstitial ? Ads.IsInterstitialReady(Unit) : Ads.IsRewardedAdReady(Unit);

    public void LoadAndWait(AdFormat format)
    {
        Load(format);
        Assert.True(RunUntil(() => IsReady(format), 30));
    }

    /// <summary>Initialised, one ad of <paramref name="format"/> loaded, and the events so far forgotten.</summary>
    public void Ready(AdFormat format)
    {
        Initialize();
        LoadAndWait(format);
        Received.Clear();
    }

    /// <summary>Ready, shown, and frames run until the ad is on screen.</summary>
    public AdShowing ShowOnScreen(AdFormat format)
    {
        Ready(format);
        Show(format);
        Assert.True(RunUntil(() => Ads.OnScreen is not null, 1));
        return Ads.OnScreen!;
    }

    public void Show(AdFormat format) =>
        Call(a => { if (format == AdFormat.Interstitial) a.ShowInterstitial(Unit); else a.ShowRewardedAd(Unit); });

    /// <summary>The trace's "ad" events as "op:format" / "event:format" words.</summary>
    public IEnumerable<string> AdTrace(string field) =>
        Runtime.Trace.OfKind("ad").Where(e => e[field] is not null).Select(e => e.Text(field) + (e.Text("format") is string f ? ":" + f : ""));

    private void Listen()
    {
        Ads.OnSdkInitializedEvent += _ => Got("initialized");
        foreach (var (name, e) in new[] { ("interstitial", Ads.Interstitial), ("rewarded", Ads.Rewarded) })
        {
            e.OnAdLoadedEvent += (_, _) => Got(name + ":loaded");
            e.OnAdLoadFailedEvent += (_, err) => Got(name + ":load-failed:" + err.Code);
            e.OnAdDisplayedEvent += (_, _) => Got(name + ":displayed");
            e.OnAdClickedEvent += (_, _) => Got(name + ":clicked");
            e.OnAdHiddenEvent += (_, _) => Got(name + ":hidden");
            e.OnAdDisplayFailedEvent += (_, err, _) => Got(name + ":display-failed:" + err.Code);
            e.OnAdRevenuePaidEvent += (_, _) => Got(name + ":revenue-paid");
            e.OnAdReceivedRewardEvent += (_, _, _) => Got(name + ":reward");
        }
    }

    private void Got(string name)
    {
        if (_callDepth > 0) Faults.Add(name + " raised inside a request");
        if (Environment.CurrentManagedThreadId != _thread) Faults.Add(name + " raised off the main thread");
        Received.Add((Runtime.Clock.Frame, name));
    }
}
