namespace Glimmerkin.Platform.Engine;

/// <summary>
/// A behaviour attached to a scene node. The engine calls its moments in this order:
/// <see cref="OnCreated"/> and <see cref="OnEnabled"/> when its node first becomes active
/// (or when the scene loads), <see cref="OnBegin"/> once before its first
/// <see cref="OnTick"/>, then every frame <see cref="OnTick"/> and <see cref="OnLateTick"/>;
/// <see cref="OnDisabled"/> when it or its node is switched off, and
/// <see cref="OnDestroyed"/> when its node is removed. Everything runs on the main thread.
/// </summary>
public abstract class NodeBehavior
{
    private bool _enabled = true;

    /// <summary>The node this behaviour is attached to.</summary>
    public SceneNode Node { get; internal set; } = null!;

    /// <summary>The engine this behaviour runs in.</summary>
    public Runtime Runtime => Node.Runtime;

    internal bool Created;
    internal bool Started;
    internal bool StartQueued;
    /// <summary>OnEnabled has been called and OnDisabled not yet.</summary>
    internal bool Live;
    /// <summary>OnDestroyed has been called; it never runs twice.</summary>
    internal bool Destroyed;

    /// <summary>Switching it raises OnEnabled / OnDisabled only on a real change while the node is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Node?.Runtime?.Tree.OnBehaviorSwitched(this);
        }
    }

    /// <summary>False once the node has been destroyed; such a reference reads as not set.</summary>
    public bool IsAlive => Node is not null && Node.IsAlive;

    public bool IsActiveAndEnabled => IsAlive && _enabled && Node.ActiveInTree;

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnBegin() { }
    protected internal virtual void OnTick() { }
    protected internal virtual void OnLateTick() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }
    /// <summary>The app gained (true) or lost (false) the input focus.</summary>
    protected internal virtual void OnFocusChanged(bool hasFocus) { }

    /// <summary>True when the behaviour overrides the per-frame moments; others are skipped each frame.</summary>
    // Asked of the run's registry once per instance; a class no catalog lists is called every frame.
    internal bool WantsTick => _wantsTick ??= Runtime.Behaviors.ClassOf(GetType())?.TicksEveryFrame ?? true;
    internal bool WantsLateTick => _wantsLateTick ??= Runtime.Behaviors.ClassOf(GetType())?.LateTicksEveryFrame ?? true;
    private bool? _wantsTick;
    private bool? _wantsLateTick;

    /// <summary>Told by the class that made it, so the run need not look the class up by type (which, in the native program, reads the type's name through the reflection machinery).</summary>
    internal void MadeBy(BehaviorClass c)
    {
        _wantsTick = c.TicksEveryFrame;
        _wantsLateTick = c.LateTicksEveryFrame;
    }

    /// <summary>Starts a timed sequence owned by this behaviour's node. Its first step runs now.</summary>
    public Sequence RunSequence(IEnumerable<Wait?> steps) => Runtime.StartSequence(this, steps);

    /// <summary>Calls the named operation (no arguments) of this behaviour after <paramref name="seconds"/>.</summary>
    public void CallLater(string operation, double seconds) => Runtime.ScheduleCall(this, operation, seconds);

    /// <summary>The first behaviour of type <typeparamref name="T"/> on the same node.</summary>
    public T? Sibling<T>() where T : class => Node.Find<T>();

    /// <summary>True when <paramref name="b"/> is assigned and its node has not been destroyed.</summary>
    public static bool IsSet(NodeBehavior? b) => b is not null && b.IsAlive;
}
