namespace Glimmerkin.Platform.Engine;

/// <summary>
/// One running engine: the frame loop, the node tree of the active scene (and the nodes
/// kept across scenes, see <see cref="NodeTree"/>), and the services behaviours reach
/// through it. The frame order is fixed here and nowhere else:
/// input and focus → main-thread queue → pending starts → pointer events → OnTick →
/// timed sequences → delayed calls due → OnLateTick → render → end of frame
/// (destruction, scene swap, quit).
/// </summary>
public sealed class Runtime : IDisposable
{
    private readonly SequenceRunner _sequences = new();
    private readonly DelayedCalls _delayed;
    private string? _requestedScene;
    private bool _quitRequested;

    public Runtime(RuntimeOptions options)
    {
        Options = options;
        Clock = new FrameClock(options.FixedStep, options.UtcNow);
        Trace = new Trace(Clock);
        Log = new PlatformLog(Trace, options.LogToFile ? System.IO.Path.Combine(options.DataFolder, "log.txt") : null, options.EchoLogToConsole);
        Store = new KeyValueStore(options.DataFolder, Trace, Log.Write);
        MainQueue = new MainThreadQueue();
        Http = new HttpFetcher(MainQueue, Trace, Clock, options.Http, options.Headless);
        Dice = new Dice(options.Seed);
        App = new AppInfo(options.AppIdentifier, options.ProductName, options.Platform, options.IsEditor, options.DataFolder,
            options.PackageContentFolder, Trace, Log, RequestQuit);
        Scenes = options.Scenes ?? new SceneLibrary(ScenesFolder(options.AssetsFolder), new BehaviorRegistry(options.BehaviorCatalogs));
        Behaviors = Scenes.Behaviors;
        _delayed = new DelayedCalls(Clock, Behaviors);
        Tree = new NodeTree(this);
        _absorbQueueError = AbsorbQueueError;
    }

    private readonly Action<Exception> _absorbQueueError;

    /// <summary>Where a run's scene files are: "scenes" in its assets folder.</summary>
    public static string ScenesFolder(string assetsFolder) => System.IO.Path.Combine(assetsFolder, "scenes");

    public RuntimeOptions Options { get; }
    /// <summary>The build settings this run was started with.</summary>
    public BuildSettings Settings => Options.Settings;
    public FrameClock Clock { get; }
    public InputState Input { get; } = new();
    public Trace Trace { get; }
    public PlatformLog Log { get; }
    public KeyValueStore Store { get; }
    public HttpFetcher Http { get; }
    public MainThreadQueue MainQueue { get; }
    public Dice Dice { get; }
    public AppInfo App { get; }
    public SceneLibrary Scenes { get; }
    /// <summary>The behaviour classes this run's scene files may name.</summary>
    public BehaviorRegistry Behaviors { get; }
    public ServiceBag Services { get; } = new();

    /// <summary>The nodes of this engine and their behaviours' life cycle.</summary>
    internal NodeTree Tree { get; }

    /// <summary>The name of the scene now shown ("" before the first load).</summary>
    public string ActiveSceneName { get; private set; } = "";
    public bool HasFocus { get; private set; } = true;
    public bool QuitRequested { get; private set; }
    /// <summary>Throw a behaviour's exception instead of logging it (tests set this).</summary>
    public bool RethrowErrors { get; set; }
    /// <summary>Exceptions thrown by behaviours and absorbed by the engine.</summary>
    public List<Exception> AbsorbedErrors { get; } = new();

    /// <summary>Runs after pending starts: the UI routes pointer events here.</summary>
    public event Action? PointerPhase;
    /// <summary>Runs after the late per-frame calls: a renderer draws here.</summary>
    public event Action? RenderPhase;
    /// <summary>Runs after the end of the frame (structural changes applied).</summary>
    public event Action? FrameEnded;
    /// <summary>Raised after a scene has loaded, with its name.</summary>
    public event Action<string>? SceneLoaded;

    public IReadOnlyList<SceneNode> Roots => Tree.Roots;

    /// <summary>
    /// True between a scene's load and the start of the next frame, where its behaviours start:
    /// the screen is not ready for input yet (a person's press is routed after the starts).
    /// </summary>
    public bool StartsPending => Tree.HasPendingStarts;

    /// <summary>Changes whenever the tree's shape does (see <see cref="NodeTree.Version"/>): a cached walk of the tree is good while it holds.</summary>
    public long TreeVersion => Tree.Version;

    // ---------------------------------------------------------------- frames

    /// <summary>Runs one frame. Headless passes nothing (fixed step); the window passes its measured frame time.</summary>
    public void RunFrame(double? measuredSeconds = null)
    {
        if (measuredSeconds is double m) Clock.AdvanceMeasured(m);
        else Clock.AdvanceFixed();

        // What the frame asks of the network goes out once the frame is drawn (see HttpFetcher.Get).
        Http.InFrame = true;
        try
        {
            Input.BeginFrame();
            ApplyFocus();
            Http.EndOverdue(Clock.Time);
            MainQueue.Drain(RethrowErrors ? null : _absorbQueueError);
            Tree.RunPendingStarts();
            PointerPhase?.Invoke();
            Tree.Tick();
            _sequences.StepAll();
            _delayed.RunDue();
            Tree.LateTick();
            RenderPhase?.Invoke();
            EndOfFrame();
            FrameEnded?.Invoke();
        }
        finally
        {
            Http.InFrame = false;
            Http.SendAsked();
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds or <paramref name="maxSeconds"/> of app time pass.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        var end = Clock.Time + maxSeconds;
        while (!condition())
        {
            if (Clock.Reached(end) || QuitRequested) return condition();
            RunFrame();
        }
        return true;
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of app time.</summary>
    public void RunFor(double seconds)
    {
        var end = Clock.Time + seconds;
        while (!Clock.Reached(end) && !QuitRequested) RunFrame();
    }

    /// <summary>
    /// The host gave the app the focus or took it (the window was raised or lowered, a script said so).
    /// The app has the focus while the host gives it and nothing of the phone is in front (see <see cref="SetCovered"/>).
    /// </summary>
    public void SetFocus(bool hasFocus) => _hostFocus = hasFocus;

    /// <summary>The focus as the host last gave it or took it (see <see cref="SetFocus"/>), whatever of the phone covers the app.</summary>
    public bool HostFocus => _hostFocus;

    /// <summary>
    /// Something of the phone (another app, a full-screen ad) came in front of the app or went:
    /// while anything covers it, the app has no focus, whatever the host says.
    /// </summary>
    public void SetCovered(object by, bool covered)
    {
        if (covered) _covers.Add(by);
        else _covers.Remove(by);
    }

    private bool _hostFocus = true;
    private readonly HashSet<object> _covers = new(ReferenceEqualityComparer.Instance);

    // Taken at the start of a frame, so what is covered and uncovered inside one frame is no change.
    private void ApplyFocus()
    {
        var f = _hostFocus && _covers.Count == 0;
        if (f == HasFocus) return;
        HasFocus = f;
        Trace.Emit("focus", ("value", f));
        Tree.FocusChanged(f);
    }

    // ---------------------------------------------------------------- scenes

    /// <summary>Asks for a scene; it replaces the current one at the end of this frame. The last request of a frame wins.</summary>
    public void LoadScene(string name)
    {
        _requestedScene = name;
        Trace.Emit("scene-request", ("name", name));
    }

    /// <summary>Loads a scene at once; used before the first frame.</summary>
    public void LoadSceneNow(string name) => SwapScene(name);

    private void SwapScene(string name)
    {
        SceneDefinition? definition;
        try
        {
            if (!Scenes.TryGet(name, out definition)) definition = null;
        }
        catch (SceneFormatException e) when (ActiveSceneName.Length > 0)
        {
            // A broken file mid-run: say so once and keep showing what works.
            Log.Write($"Scene '{name}' could not be loaded; staying on '{ActiveSceneName}': {e.Message}");
            return;
        }
        if (definition is null)
        {
            Log.Write(ActiveSceneName.Length == 0
                ? $"Scene '{name}' is not in the build."
                : $"Scene '{name}' is not in the build; staying on '{ActiveSceneName}'.");
            return;
        }
        var built = definition.Instantiate();

        Tree.RemoveScene();
        _sequences.Prune();
        _delayed.Prune();

        ActiveSceneName = name;
        // By index, as the tree walks its nodes: the list's enumerator is one more type for a start.
        for (var i = 0; i < built.Count; i++) Tree.Attach(built[i], name, wake: false);
        for (var i = 0; i < built.Count; i++) Tree.Wake(built[i]);
        Trace.Emit("scene", ("name", name));
        SceneLoaded?.Invoke(name);
    }

    /// <summary>Adds a node made in code as a top-level node of the current scene.</summary>
    public SceneNode Spawn(SceneNode node)
    {
        Tree.Attach(node, ActiveSceneName);
        return node;
    }

    /// <summary>A live node by path from a top-level node, such as "Canvas/Panel".</summary>
    public SceneNode? FindNode(string path) => Tree.FindNode(path);

    /// <summary>Every behaviour of type T on live nodes, in tree order.</summary>
    public IEnumerable<T> FindAll<T>() where T : class => Tree.FindAll<T>();

    private void EndOfFrame()
    {
        Tree.ApplyDestroys();
        if (_requestedScene is string next)
        {
            _requestedScene = null;
            SwapScene(next);
            // A node that destroyed itself while the new scene was being created (a second
            // copy of a kept singleton, say) goes now, not a frame later.
            Tree.ApplyDestroys();
        }
        _sequences.Prune();
        _delayed.Prune();
        if (_quitRequested && !QuitRequested)
        {
            QuitRequested = true;
            Trace.Emit("quit");
        }
    }

    internal void RequestQuit() => _quitRequested = true;

    // ---------------------------------------------------------------- sequences and delayed calls

    internal Sequence StartSequence(NodeBehavior owner, IEnumerable<Wait?> steps)
    {
        var seq = new Sequence(owner, steps.GetEnumerator(), Clock, this);
        seq.Advance();
        _sequences.Add(seq);
        return seq;
    }

    internal void ScheduleCall(NodeBehavior target, string operation, double seconds) =>
        _delayed.Schedule(target, operation, seconds);

    /// <summary>Runs a behaviour's code; an exception is logged and absorbed unless <see cref="RethrowErrors"/>.</summary>
    internal void Guard(NodeBehavior b, string moment, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e) when (!RethrowErrors)
        {
            Absorb(b, moment, e);
        }
    }

    internal void Absorb(NodeBehavior b, string moment, Exception e)
    {
        AbsorbedErrors.Add(e);
        Log.Write($"{b.GetType().Name} on '{b.Node.Path}' failed in {moment}: {e.GetType().Name}: {e.Message}");
    }

    private void AbsorbQueueError(Exception e)
    {
        AbsorbedErrors.Add(e);
        Log.Write($"A main-thread callback failed: {e.GetType().Name}: {e.Message}");
    }

    public int RunningSequences => _sequences.Count;
    public int PendingDelayedCalls => _delayed.Count;

    private readonly List<IDisposable> _endsWithRun = new();

    /// <summary>Disposes <paramref name="resource"/> when this run ends (a layer's hold on something outside the run).</summary>
    public void DisposeWithRun(IDisposable resource) => _endsWithRun.Add(resource);

    public void Dispose()
    {
        foreach (var r in _endsWithRun) r.Dispose();
        _endsWithRun.Clear();
        Log.Dispose();
        Http.Dispose();
    }
}
