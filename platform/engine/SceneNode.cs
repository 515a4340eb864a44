namespace Glimmerkin.Platform.Engine;

/// <summary>An object of a scene: a name, an active state, behaviours and child nodes.</summary>
public sealed class SceneNode
{
    private readonly List<SceneNode> _children = new();
    private readonly List<NodeBehavior> _behaviors = new();
    private bool _activeSelf = true;

    public SceneNode(string name)
    {
        Name = name;
    }

    public string Name { get; set; }
    public SceneNode? Parent { get; private set; }
    public IReadOnlyList<SceneNode> Children => _children;
    public IReadOnlyList<NodeBehavior> Behaviors => _behaviors;

    /// <summary>The engine the node lives in; set when it is attached to a loaded scene.</summary>
    public Runtime Runtime { get; internal set; } = null!;

    /// <summary>The scene the node was loaded with (kept nodes keep their original scene's name).</summary>
    public string SceneName { get; internal set; } = "";

    /// <summary>False from the moment the node is destroyed.</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>The node survives scene loads.</summary>
    public bool KeptAcrossScenes { get; private set; }

    /// <summary>Attached to a running engine (false while a scene is being built).</summary>
    internal bool Attached { get; set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInTree
    {
        get
        {
            for (var n = this; n is not null; n = n.Parent)
                if (!n._activeSelf) return false;
            return true;
        }
    }

    /// <summary>The top-level node this node hangs under (itself at the top).</summary>
    internal SceneNode Root
    {
        get
        {
            var n = this;
            while (n.Parent is not null) n = n.Parent;
            return n;
        }
    }

    /// <summary>The path from the scene root, such as "Canvas/Panel/Title".</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    public SceneNode Child(int index) => _children[index];

    /// <summary>The child with this name, or a nested one with a path such as "Panel/Title".</summary>
    public SceneNode? FindChild(string path)
    {
        var node = this;
        foreach (var part in path.Split('/'))
        {
            SceneNode? next = null;
            foreach (var c in node._children)
                if (c.Name == part) { next = c; break; }
            if (next is null) return null;
            node = next;
        }
        return node;
    }

    public T? Find<T>() where T : class
    {
        // By index: the list's enumerator would be one more type for a start to make.
        for (var i = 0; i < _behaviors.Count; i++)
            if (_behaviors[i] is T t) return t;
        return null;
    }

    public IEnumerable<T> FindAll<T>() where T : class
    {
        // A plain loop, gathered at once: a sequence helper would be set up afresh for every type asked for.
        List<T>? found = null;
        for (var i = 0; i < _behaviors.Count; i++)
            if (_behaviors[i] is T match) (found ??= new List<T>()).Add(match);
        return found ?? (IEnumerable<T>)Array.Empty<T>();
    }

    /// <summary>This node and all below it, parents before children.</summary>
    public IEnumerable<SceneNode> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in _children)
            foreach (var d in c.SelfAndDescendants())
                yield return d;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        var wasActive = ActiveInTree;
        _activeSelf = active;
        if (Attached && IsAlive && wasActive != ActiveInTree)
            Runtime.Tree.OnActiveChanged(this, ActiveInTree);
        if (Attached) Runtime?.Trace.EmitActive(Path, active);
    }

    /// <summary>Attaches a behaviour. On a live node it is created (and enabled) at once.</summary>
    public T Add<T>(T behavior) where T : NodeBehavior
    {
        if (behavior.Node is not null) throw new InvalidOperationException("the behaviour is already attached");
        AddBehaviorUnattached(behavior);
        if (Attached && IsAlive) Runtime.Tree.OnBehaviorAdded(behavior);
        return behavior;
    }

    public T Add<T>() where T : NodeBehavior, new() => Add(new T());

    /// <summary>Adds a child node. A node added under a live node joins the running scene.</summary>
    public SceneNode AddChild(SceneNode child)
    {
        if (child.Parent is not null) throw new InvalidOperationException("the node already has a parent");
        AddChildUnattached(child);
        // A child of a destroyed node is destroyed with it.
        if (!IsAlive)
            foreach (var n in child.SelfAndDescendants()) n.IsAlive = false;
        if (Attached) Runtime.Tree.Attach(child, SceneName);
        return child;
    }

    /// <summary>Marks the node and its subtree destroyed; it is removed at the end of the frame.</summary>
    public void Destroy()
    {
        if (!IsAlive) return;
        foreach (var n in SelfAndDescendants()) n.IsAlive = false;
        if (Attached) Runtime.Tree.QueueDestroy(this);
    }

    /// <summary>Keeps this node (moved to the top level if needed) across scene loads.</summary>
    public void KeepAcrossScenes()
    {
        if (Parent is not null)
        {
            Parent._children.Remove(this);
            Parent = null;
            if (Attached) Runtime.Tree.PromoteToRoot(this);
        }
        KeptAcrossScenes = true;
    }

    internal void DetachFromParent()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    // Copies of the lists as they are now, for a walk whose calls may change them. The lists' own
    // copies: a query's copy of an empty list is the runtime's shared empty array, one more type a start sets up.
    internal NodeBehavior[] BehaviorsNow() => _behaviors.ToArray();
    internal SceneNode[] ChildrenNow() => _children.ToArray();

    // The bare links, for a tree being built that no engine sees yet.
    internal void AddChildUnattached(SceneNode child)
    {
        child.Parent = this;
        _children.Add(child);
    }

    internal void AddBehaviorUnattached(NodeBehavior b)
    {
        b.Node = this;
        _behaviors.Add(b);
    }

    public override string ToString() => Path;
}
