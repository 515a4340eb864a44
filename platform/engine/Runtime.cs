namespace Glimmerkin.Platform.Engine;

/// <summary>
/// One running engine: the node tree of the active scene (and the nodes kept across
/// scenes), the frame loop, and the services behaviours reach through it.
/// The frame order is fixed here and nowhere else:
/// input and focus → main-thread queue → pending starts → pointer events → OnTick →
/// timed sequences → delayed calls due → OnLateTick → render → end of frame
/// (destruction, scene swap, quit).
/// </summary>
public sealed class Runtime : IDisposable
{
    private readonly List<SceneNode> _roots = new();
    private readonly List<NodeBehavior> _pendingStarts = new();
    private readonly List<SceneNode> _destroyQueue = new();
    private readonly SequenceRunner _sequences = new();
    private readonly DelayedCalls _delayed;
    private readonly List<NodeBehavior> _live = new();
    private bool _liveDirty = true;
    private string? _requestedScene;
    private bool _quitRequested;
    private bool? _queuedFocus;

    public Runtime(RuntimeOptions options)
    {
        Options = options;
        Clock = new FrameClock(options.FixedStep, options.UtcNow);
        Trace = new Trace(Clock);
        Log = new PlatformLog(Trace, options.LogToFile ? System.IO.Path.Combine(options.DataFolder, "log.txt") : null, options.EchoLogToConsole);
        Store = new KeyValueStore(options.DataFolder, Trace, Log.Write);
        MainQueue = new MainThreadQueue();
        Http = new HttpFetcher(MainQueue, Trace, Clock, options.Http);
        Dice = new Dice(options.Seed);
        App = new AppInfo(this, options);
        Scenes = new SceneLibrary(System.IO.Path.Combine(options.AssetsFolder, "scenes"));
        _delayed = new DelayedCalls(Clock);
        _absorbQueueError = AbsorbQueueError;
    }

    private readonly Action<Exception> _absorbQueueError;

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
    public ServiceBag Services { get; } = new();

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

    public IReadOnlyList<SceneNode> Roots => _roots;

    // ---------------------------------------------------------------- frames

    /// <summary>Runs one frame. Headless passes nothing (fixed step); the window passes its measured frame time.</summary>
    public void RunFrame(double? measuredSeconds = null)
    {
        if (measuredSeconds is double m) Clock.AdvanceMeasured(m);
        else Clock.AdvanceFixed();

        Input.BeginFrame();
        ApplyFocus();
        Http.EndOverdue(Clock.Time);
        MainQueue.Drain(RethrowErrors ? null : _absorbQueueError);
        RunPendingStarts();
        PointerPhase?.Invoke();

        RefreshLive();
        foreach (var b in _tickers)
            if (b.Started && b.Live && b.IsAlive) Call(b, Moment.Tick);

        _sequences.StepAll();
        _delayed.RunDue();

        RefreshLive();
        foreach (var b in _lateTickers)
            if (b.Started && b.Live && b.IsAlive) Call(b, Moment.LateTick);

        RenderPhase?.Invoke();
        EndOfFrame();
        FrameEnded?.Invoke();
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

    public void SetFocus(bool hasFocus) => _queuedFocus = hasFocus;

    private void ApplyFocus()
    {
        if (_queuedFocus is not bool f) return;
        _queuedFocus = null;
        if (f == HasFocus) return;
        HasFocus = f;
        Trace.Emit("focus", ("value", f));
        RefreshLive();
        foreach (var b in _liveArray)
            if (b.Live && b.IsAlive) Call(b, f ? Moment.FocusGained : Moment.FocusLost);
    }

    private void RunPendingStarts()
    {
        if (_pendingStarts.Count == 0) return;
        var batch = _pendingStarts.ToArray();
        _pendingStarts.Clear();
        foreach (var b in batch)
        {
            b.StartQueued = false;
            if (b.Started || !b.Live || !b.IsAlive) continue;
            b.Started = true;
            Call(b, Moment.Begin);
        }
    }

    // Snapshots of the enabled behaviours in tree order, rebuilt only after the tree changed.
    // A change made while one is being iterated builds new arrays and leaves that one intact.
    private NodeBehavior[] _liveArray = [];
    private NodeBehavior[] _tickers = [];
    private NodeBehavior[] _lateTickers = [];

    private void RefreshLive()
    {
        if (!_liveDirty) return;
        _live.Clear();
        foreach (var r in _roots) CollectLive(r);
        _liveArray = _live.ToArray();
        _tickers = _live.Where(b => b.WantsTick).ToArray();
        _lateTickers = _live.Where(b => b.WantsLateTick).ToArray();
        _liveDirty = false;
    }

    private void CollectLive(SceneNode n)
    {
        if (!n.IsAlive || !n.ActiveSelf) return;
        foreach (var b in n.Behaviors)
            if (b.Live) _live.Add(b);
        foreach (var c in n.Children) CollectLive(c);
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

        var old = new List<SceneNode>();
        foreach (var r in _roots)
            if (!r.KeptAcrossScenes) old.Add(r);
        foreach (var r in old) r.Destroy();
        // The whole old scene is disabled before any of it is destroyed.
        Teardown(old);
        _roots.RemoveAll(r => !r.KeptAcrossScenes && !r.IsAlive);
        _destroyQueue.RemoveAll(n => !_roots.Contains(n.Root));
        _sequences.Prune();
        _delayed.Prune();

        ActiveSceneName = name;
        foreach (var r in built) AttachRoot(r, name, awaken: false);
        _liveDirty = true;
        foreach (var r in built)
            if (r.IsAlive && r.ActiveSelf) Propagate(r, true, r);
        Trace.Emit("scene", ("name", name));
        SceneLoaded?.Invoke(name);
    }

    /// <summary>Adds a node made in code as a top-level node of the current scene.</summary>
    public SceneNode Spawn(SceneNode node)
    {
        AttachRoot(node, ActiveSceneName, awaken: true);
        return node;
    }

    /// <summary>A live node by path from a top-level node, such as "Canvas/Panel".</summary>
    public SceneNode? FindNode(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var r in _roots)
        {
            if (!r.IsAlive || r.Name != rootName) continue;
            if (slash < 0) return r;
            var n = r.FindChild(path[(slash + 1)..]);
            if (n is not null && n.IsAlive) return n;
        }
        return null;
    }

    /// <summary>Every behaviour of type T on live nodes, in tree order.</summary>
    public IEnumerable<T> FindAll<T>() where T : class =>
        _roots.ToArray().SelectMany(r => r.SelfAndDescendants()).Where(n => n.IsAlive).SelectMany(n => n.FindAll<T>());

    private void AttachRoot(SceneNode node, string sceneName, bool awaken)
    {
        _roots.Add(node);
        foreach (var n in node.SelfAndDescendants())
        {
            n.Runtime = this;
            n.Attached = true;
            n.SceneName = sceneName;
        }
        _liveDirty = true;
        if (awaken && node.IsAlive && node.ActiveSelf) Propagate(node, true, node);
    }

    internal void AttachTree(SceneNode child, string sceneName)
    {
        foreach (var n in child.SelfAndDescendants())
        {
            n.Runtime = this;
            n.Attached = true;
            n.SceneName = sceneName;
        }
        _liveDirty = true;
        if (child.IsAlive && child.ActiveInTree) Propagate(child, true, child);
    }

    internal void PromoteToRoot(SceneNode node)
    {
        if (!_roots.Contains(node)) _roots.Add(node);
        _liveDirty = true;
    }

    // ---------------------------------------------------------------- life cycle

    internal void OnActiveChanged(SceneNode node, bool active) => Propagate(node, active, node);

    internal void OnBehaviorSwitched(NodeBehavior b)
    {
        var n = b.Node;
        if (!n.Attached || !n.IsAlive || !n.ActiveInTree) return;
        if (b.Enabled) Activate(b);
        else Deactivate(b);
    }

    internal void OnBehaviorAdded(NodeBehavior b)
    {
        _liveDirty = true;
        if (b.Node.ActiveInTree) Activate(b);
    }

    private void Propagate(SceneNode n, bool active, SceneNode top)
    {
        if (n != top && !n.ActiveSelf) return;
        foreach (var b in n.Behaviors.ToArray())
        {
            if (active) { if (n.IsAlive && n.ActiveInTree) Activate(b); }
            else Deactivate(b);
        }
        foreach (var c in n.Children.ToArray()) Propagate(c, active, top);
    }

    private void Activate(NodeBehavior b)
    {
        if (!b.Enabled || b.Live || !b.IsAlive) return;
        if (!b.Created)
        {
            b.Created = true;
            Call(b, Moment.Created);
            if (!b.IsActiveAndEnabled || b.Live) return;
        }
        b.Live = true;
        _liveDirty = true;
        Call(b, Moment.Enabled);
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            _pendingStarts.Add(b);
        }
    }

    private void Deactivate(NodeBehavior b)
    {
        if (!b.Live) return;
        b.Live = false;
        _liveDirty = true;
        Call(b, Moment.Disabled);
    }

    internal void QueueDestroy(SceneNode node) => _destroyQueue.Add(node);

    /// <summary>
    /// Removes dying subtrees: first every live behaviour among them is disabled, then every
    /// created one is destroyed (each in tree order, parents first). OnDestroyed runs once at most.
    /// </summary>
    private void Teardown(IReadOnlyList<SceneNode> tops)
    {
        var dying = new List<NodeBehavior>();
        foreach (var top in tops)
            foreach (var n in top.SelfAndDescendants())
                dying.AddRange(n.Behaviors);
        foreach (var b in dying) Deactivate(b);
        foreach (var b in dying)
        {
            if (!b.Created || b.Destroyed) continue;
            b.Destroyed = true;
            Call(b, Moment.Destroyed);
        }
        _liveDirty = true;
    }

    private void ApplyDestroys()
    {
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            Teardown(batch);
            foreach (var n in batch)
            {
                if (n.Parent is null) _roots.Remove(n);
                else n.DetachFromParent();
            }
        }
    }

    private void EndOfFrame()
    {
        ApplyDestroys();
        if (_requestedScene is string next)
        {
            _requestedScene = null;
            SwapScene(next);
            // A node that destroyed itself while the new scene was being created (a second
            // copy of a kept singleton, say) goes now, not a frame later.
            ApplyDestroys();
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

    private enum Moment { Created, Enabled, Begin, Tick, LateTick, Disabled, Destroyed, FocusGained, FocusLost }

    private static readonly string[] MomentNames =
        ["OnCreated", "OnEnabled", "OnBegin", "OnTick", "OnLateTick", "OnDisabled", "OnDestroyed", "OnFocusChanged", "OnFocusChanged"];

    /// <summary>One life-cycle call, guarded like <see cref="Guard"/> but with no delegate or closure per call (this runs every frame).</summary>
    private void Call(NodeBehavior b, Moment moment)
    {
        try
        {
            switch (moment)
            {
                case Moment.Created: b.OnCreated(); break;
                case Moment.Enabled: b.OnEnabled(); break;
                case Moment.Begin: b.OnBegin(); break;
                case Moment.Tick: b.OnTick(); break;
                case Moment.LateTick: b.OnLateTick(); break;
                case Moment.Disabled: b.OnDisabled(); break;
                case Moment.Destroyed: b.OnDestroyed(); break;
                case Moment.FocusGained: b.OnFocusChanged(true); break;
                case Moment.FocusLost: b.OnFocusChanged(false); break;
            }
        }
        catch (Exception e) when (!RethrowErrors)
        {
            Absorb(b, MomentNames[(int)moment], e);
        }
    }

    public int RunningSequences => _sequences.Count;
    public int PendingDelayedCalls => _delayed.Count;

    public void Dispose()
    {
        Log.Dispose();
        Http.Dispose();
    }
}
