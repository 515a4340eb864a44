namespace Glimmerkin.Platform.Engine;

/// <summary>
/// The node tree of one engine: its top-level nodes, which behaviours are live (enabled on an
/// active node) and in which order, the starts still to run, and the nodes to remove at the end
/// of the frame. Every life-cycle call a behaviour receives is made from here; <see cref="Runtime"/>
/// only decides when in the frame each kind of call happens.
/// </summary>
internal sealed class NodeTree
{
    private readonly Runtime _runtime;
    private readonly List<SceneNode> _roots = new();
    private readonly List<NodeBehavior> _pendingStarts = new();
    private readonly List<SceneNode> _destroyQueue = new();
    private readonly List<NodeBehavior> _live = new();
    private bool _liveDirty = true;

    /// <summary>
    /// Counts changes of the tree's shape: nodes joined, removed or destroyed, switched on or off,
    /// behaviours added or switched. Whoever caches a walk of the tree compares it with this.
    /// </summary>
    public long Version { get; private set; }

    /// <summary>Something in the tree's shape changed: cached walks are stale.</summary>
    public void Touch()
    {
        Version++;
        _liveDirty = true;
    }

    // Snapshots of the live behaviours in tree order, rebuilt only after the tree changed.
    // A change made while one is being iterated builds new arrays and leaves that one intact.
    private NodeBehavior[] _liveArray = NoBehaviors;
    private NodeBehavior[] _tickers = NoBehaviors;
    private NodeBehavior[] _lateTickers = NoBehaviors;
    // An empty array of our own: the runtime's shared empty array of the type is one more type a start sets up.
    private static readonly NodeBehavior[] NoBehaviors = new NodeBehavior[0];

    public NodeTree(Runtime runtime)
    {
        _runtime = runtime;
    }

    public IReadOnlyList<SceneNode> Roots => _roots;

    // ---------------------------------------------------------------- joining and finding

    /// <summary>
    /// Joins a subtree to this engine: a node without a parent becomes a top-level node; every
    /// node below is marked as part of <paramref name="sceneName"/>. With <paramref name="wake"/>,
    /// what is active is created and enabled at once; a scene being loaded wakes its roots only
    /// after all of them have joined, so each can find the others when it is created.
    /// </summary>
    public void Attach(SceneNode top, string sceneName, bool wake = true)
    {
        if (top.Parent is null) _roots.Add(top);
        Join(top, sceneName);
        Touch();
        if (wake) Wake(top);
    }

    // The node, then those below it, by a recursive walk: a sequence of the nodes would set up
    // its iterator type at every start.
    private void Join(SceneNode n, string sceneName)
    {
        n.Runtime = _runtime;
        n.Attached = true;
        n.SceneName = sceneName;
        var children = n.Children;
        for (var i = 0; i < children.Count; i++) Join(children[i], sceneName);
    }

    /// <summary>Creates and enables what is active in a joined subtree.</summary>
    public void Wake(SceneNode top)
    {
        if (top.IsAlive && top.ActiveInTree) Propagate(top, true, top);
    }

    /// <summary>A node that left its parent (to be kept across scenes) becomes a top-level node.</summary>
    public void PromoteToRoot(SceneNode node)
    {
        if (!_roots.Contains(node)) _roots.Add(node);
        Touch();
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
    public IEnumerable<T> FindAll<T>() where T : class
    {
        // Gathered at once by plain walks: a chain of sequence helpers would be set up afresh for
        // every behaviour type a start asks for.
        var found = new List<T>();
        foreach (var r in _roots.ToArray()) Gather(r, found);
        return found;
    }

    /// <summary>The behaviours of type <typeparamref name="T"/> on the live nodes from <paramref name="node"/> down, parents first.</summary>
    private static void Gather<T>(SceneNode node, List<T> into) where T : class
    {
        if (node.IsAlive)
        {
            var behaviors = node.Behaviors;
            for (var i = 0; i < behaviors.Count; i++)
                if (behaviors[i] is T match) into.Add(match);
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) Gather(children[i], into);
    }

    // ---------------------------------------------------------------- switching on and off

    public void OnActiveChanged(SceneNode node, bool active)
    {
        Touch();
        Propagate(node, active, node);
    }

    public void OnBehaviorSwitched(NodeBehavior b)
    {
        Touch();
        var n = b.Node;
        if (!n.Attached || !n.IsAlive || !n.ActiveInTree) return;
        if (b.Enabled) Activate(b);
        else Deactivate(b);
    }

    public void OnBehaviorAdded(NodeBehavior b)
    {
        Touch();
        if (b.Node.ActiveInTree) Activate(b);
    }

    private void Propagate(SceneNode n, bool active, SceneNode top)
    {
        if (n != top && !n.ActiveSelf) return;
        // Copies, as a call may change the lists; the lists' own copies, with no query helpers.
        foreach (var b in n.BehaviorsNow())
        {
            if (active) { if (n.IsAlive && n.ActiveInTree) Activate(b); }
            else Deactivate(b);
        }
        foreach (var c in n.ChildrenNow()) Propagate(c, active, top);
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
        Touch();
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
        Touch();
        Call(b, Moment.Disabled);
    }

    // ---------------------------------------------------------------- removal

    public void QueueDestroy(SceneNode node)
    {
        _destroyQueue.Add(node);
        Touch();
    }

    /// <summary>
    /// Destroys every top-level node not kept across scenes: the whole old scene is disabled
    /// before any of it is destroyed, and nothing of it is left to remove later.
    /// </summary>
    public void RemoveScene()
    {
        // Before the first scene there is nothing to remove: the walks and filters of a removal
        // are set up only for a later scene.
        if (_roots.Count == 0)
        {
            _destroyQueue.Clear();
            Touch();
            return;
        }
        RemoveOldScene();
    }

    private void RemoveOldScene()
    {
        var old = new List<SceneNode>();
        foreach (var r in _roots)
            if (!r.KeptAcrossScenes) old.Add(r);
        foreach (var r in old) r.Destroy();
        Teardown(old);
        _roots.RemoveAll(r => !r.KeptAcrossScenes && !r.IsAlive);
        Touch();
        _destroyQueue.RemoveAll(n => !_roots.Contains(n.Root));
    }

    /// <summary>Removes the nodes destroyed so far, including those destroyed while others were being removed.</summary>
    public void ApplyDestroys()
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
            // Walks cached while the batch was being torn down still hold its nodes.
            Touch();
        }
    }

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
        Touch();
    }

    // ---------------------------------------------------------------- per-frame calls

    /// <summary>Starts the behaviours enabled since the last frame, once each.</summary>
    /// <summary>Behaviours that joined and have not started yet (a scene loaded at the end of the last frame).</summary>
    public bool HasPendingStarts => _pendingStarts.Count > 0;

    public void RunPendingStarts()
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

    public void Tick()
    {
        RefreshLive();
        foreach (var b in _tickers)
            if (b.Started && b.Live && b.IsAlive) Call(b, Moment.Tick);
    }

    public void LateTick()
    {
        RefreshLive();
        foreach (var b in _lateTickers)
            if (b.Started && b.Live && b.IsAlive) Call(b, Moment.LateTick);
    }

    public void FocusChanged(bool hasFocus)
    {
        RefreshLive();
        foreach (var b in _liveArray)
            if (b.Live && b.IsAlive) Call(b, hasFocus ? Moment.FocusGained : Moment.FocusLost);
    }

    private void RefreshLive()
    {
        if (!_liveDirty) return;
        _live.Clear();
        for (var i = 0; i < _roots.Count; i++) CollectLive(_roots[i]);
        _liveArray = _live.ToArray();
        _tickers = Wanting(_live, lateTick: false);
        _lateTickers = Wanting(_live, lateTick: true);
        _liveDirty = false;
    }

    // A plain loop by index: a filtered sequence's ToArray brings the sequence helpers' iterator
    // and array-builder types into the first frame, the list's enumerator one more type.
    private static NodeBehavior[] Wanting(List<NodeBehavior> live, bool lateTick)
    {
        var count = 0;
        for (var i = 0; i < live.Count; i++)
            if (lateTick ? live[i].WantsLateTick : live[i].WantsTick) count++;
        var wanting = new NodeBehavior[count];
        count = 0;
        for (var i = 0; i < live.Count; i++)
            if (lateTick ? live[i].WantsLateTick : live[i].WantsTick) wanting[count++] = live[i];
        return wanting;
    }

    // By index: a node's lists walked as sequences would set up their enumerator types (an
    // empty list's too) in the first frame.
    private void CollectLive(SceneNode n)
    {
        if (!n.IsAlive || !n.ActiveSelf) return;
        var behaviors = n.Behaviors;
        for (var i = 0; i < behaviors.Count; i++)
            if (behaviors[i].Live) _live.Add(behaviors[i]);
        var children = n.Children;
        for (var i = 0; i < children.Count; i++) CollectLive(children[i]);
    }

    // ---------------------------------------------------------------- dispatch

    private enum Moment { Created, Enabled, Begin, Tick, LateTick, Disabled, Destroyed, FocusGained, FocusLost }

    private static readonly string[] MomentNames =
        ["OnCreated", "OnEnabled", "OnBegin", "OnTick", "OnLateTick", "OnDisabled", "OnDestroyed", "OnFocusChanged", "OnFocusChanged"];

    /// <summary>One life-cycle call, guarded like <see cref="Runtime.Guard"/> but with no delegate or closure per call (this runs every frame).</summary>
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
        catch (Exception e) when (!_runtime.RethrowErrors)
        {
            _runtime.Absorb(b, MomentNames[(int)moment], e);
        }
    }
}
