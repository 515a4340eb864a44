using Stopwatch = System.Diagnostics.Stopwatch;
using System.Numerics;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Host;
using Glimmerkin.Platform.Render;
using Glimmerkin.Platform.Ui;
using Glimmerkin.Platform.Wiring;

namespace Glimmerkin.Tests.Support;

/// <summary>
/// One engine run for a test: headless, on the virtual clock, in a scratch folder of its own that
/// goes with it. Frames are run as the host runs them: before each one, requests still young get
/// their (real, bounded) time to answer, so a local server's answer lands on the next frame.
/// Every test rig builds its engine here and nowhere else, wired as the host wires a run (<see cref="RunWiring"/>).
/// </summary>
public class HeadlessRun : IDisposable
{
    /// <summary>How long a frame waits for a young request, unless a test sets <see cref="RequestBudget"/>.</summary>
    public static readonly TimeSpan DefaultRequestBudget = TimeSpan.FromSeconds(5);

    private bool _disposed;

    public HeadlessRun(RunOptions? options = null)
    {
        options ??= new RunOptions();
        Temp = options.Temp ?? new TempFolder("glimmerkin-run-");
        try
        {
            DataFolder = options.DataFolder ?? Temp.PathOf("data");
            AssetsFolder = options.AssetsFolder ?? Temp.PathOf("assets");
            Runtime = new Runtime(new RuntimeOptions
            {
                DataFolder = DataFolder,
                AssetsFolder = AssetsFolder,
                // Where the host puts it: the package content ships in the assets.
                PackageContentFolder = Path.Combine(AssetsFolder, "package"),
                ProductName = options.ProductName,
                AppIdentifier = options.AppIdentifier,
                Platform = options.Platform,
                Seed = options.Seed,
                IsEditor = options.IsEditor,
                FixedStep = options.FixedStep,
                LogToFile = false,
                Settings = options.Settings,
                Http = options.Http,
                Headless = options.Headless,
                BehaviorCatalogs = options.BehaviorCatalogs,
            })
            {
                RethrowErrors = options.RethrowErrors,
            };
            // Made as the host makes a run, without its frame loop: the script runner, the context
            // the layers are given, the layers attached in order.
            Host = RunWiring.Wire(Runtime, options.Host ?? new ModuleOptions(),
                options.Renderer ?? new NullRenderer(options.Canvas), options.Modules, options.OpenWindow);
        }
        catch
        {
            Runtime?.Dispose();
            Temp.Dispose();
            throw;
        }
    }

    public Runtime Runtime { get; }
    /// <summary>The run's scratch folder, removed with the run.</summary>
    public TempFolder Temp { get; }
    public string DataFolder { get; }
    public string AssetsFolder { get; }
    /// <summary>The script runner of the run's wiring, with the core steps.</summary>
    public ScriptRunner Script => Host.Script;
    /// <summary>What the platform layers were given.</summary>
    public HostContext Host { get; }

    /// <summary>How long (real time) a frame waits for a young request.</summary>
    public TimeSpan RequestBudget { get; set; } = DefaultRequestBudget;

    public double Now => Runtime.Clock.Time;

    // ---------------------------------------------------------------- frames

    public void Frame()
    {
        Runtime.Http.WaitForYoungRequests(RequestBudget);
        Runtime.RunFrame();
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of app time, or until the app quits.</summary>
    public void RunFor(double seconds)
    {
        var end = Now + seconds;
        while (!Runtime.Clock.Reached(end) && !Runtime.QuitRequested) Frame();
    }

    public void RunTo(double time) => RunFor(time - Now);

    /// <summary>Runs frames until <paramref name="condition"/> holds, at most <paramref name="maxSeconds"/> of app time or until the app quits.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        var end = Now + maxSeconds;
        while (!condition())
        {
            if (Runtime.Clock.Reached(end) || Runtime.QuitRequested) return condition();
            Frame();
        }
        return true;
    }

    /// <summary>
    /// Waits (real time, at most <paramref name="limitSeconds"/>) until no background work is left
    /// to hand its result back: for an answer a test let go after the frames stopped waiting for it.
    /// </summary>
    public bool AwaitBackgroundWork(double limitSeconds = 10)
    {
        var wait = Stopwatch.StartNew();
        while (Runtime.MainQueue.InFlight > 0)
        {
            if (wait.Elapsed.TotalSeconds >= limitSeconds) return false;
            Thread.Sleep(1);
        }
        return true;
    }

    public void RunScript(string text) =>
        Script.Run(Script.Parse(text), new ScriptContext(Runtime, Runtime.Services), Frame);

    // ---------------------------------------------------------------- scenes and nodes

    public void AddScene(string name, string json) => Runtime.Scenes.AddFromJson(name, json);

    /// <summary>Adds a scene from its JSON and loads it at once (its screens are created, not yet started).</summary>
    public void Load(string name, string json)
    {
        AddScene(name, json);
        Runtime.LoadSceneNow(name);
    }

    public SceneNode Node(string path) =>
        Runtime.FindNode(path) ?? throw new InvalidOperationException($"no live node at '{path}' in '{Runtime.ActiveSceneName}'");

    public T Get<T>(string path) where T : class =>
        Node(path).Find<T>() ?? throw new InvalidOperationException($"'{path}' has no {typeof(T).Name}");

    // ---------------------------------------------------------------- trace and log

    public Trace Trace => Runtime.Trace;
    public IReadOnlyList<string> Log => Runtime.Log.Lines;
    public IEnumerable<TraceEvent> Events(string kind) => Runtime.Trace.OfKind(kind);

    /// <summary>The "log" events whose text starts with <paramref name="prefix"/>.</summary>
    public IEnumerable<TraceEvent> LogEvents(string prefix) =>
        Events("log").Where(e => e.Text("text")!.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>The names of the scenes loaded so far, in order.</summary>
    public IEnumerable<string> SceneLoads => Events("scene").Select(e => e.Text("name")!);
    public List<TraceEvent> SceneRequests => Events("scene-request").ToList();
    public int HttpRequests => Events("http").Count();

    // ---------------------------------------------------------------- pointer

    /// <summary>The centre of a node's rectangle on the canvas.</summary>
    public Vector2 Centre(string path) => UiLayout.CanvasRectOf(Node(path)).Center;

    public void Down(Vector2 at) { Runtime.Input.QueuePointerDown(at); Frame(); }
    public void Move(Vector2 to) { Runtime.Input.QueuePointerMove(to); Frame(); }
    public void Up(Vector2 at) { Runtime.Input.QueuePointerUp(at); Frame(); }

    public void Wheel(Vector2 at, float notches)
    {
        Runtime.Input.QueuePointerMove(at);
        Runtime.Input.QueueWheel(new Vector2(0, notches));
        Frame();
    }

    /// <summary>Down in one frame, up in the next.</summary>
    public void Tap(Vector2 at)
    {
        Down(at);
        Up(at);
    }

    // ---------------------------------------------------------------- end

    /// <summary>Runs before the engine is disposed.</summary>
    protected virtual void OnDispose() { }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try { OnDispose(); }
        finally
        {
            Runtime.Dispose();
            Temp.Dispose();
        }
        GC.SuppressFinalize(this);
    }
}
