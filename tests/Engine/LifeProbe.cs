using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Tests.Engine;

/// <summary>
/// Records every life-cycle moment as "Name moment" (or "Name.Tag moment") in the engine's
/// <see cref="CallLog"/> service, then runs the test's hook for that moment.
/// </summary>
public class LifeProbe : NodeBehavior
{
    public string Tag = "";
    /// <summary>Keeps the node across scene loads when it is created.</summary>
    public bool Keep;
    public int Ticks;

    /// <summary>Called after each recorded moment with its name ("created", "tick", ...).</summary>
    public Action<LifeProbe, string>? At;
    /// <summary>A timed sequence started in OnBegin.</summary>
    public Func<LifeProbe, IEnumerable<Wait?>>? Steps;

    public string Id => Tag.Length == 0 ? Node.Name : $"{Node.Name}.{Tag}";

    public void Note(string what)
    {
        Runtime.Services.Get<CallLog>().Add(Runtime.Clock.Frame, $"{Id} {what}");
        At?.Invoke(this, what);
    }

    protected internal override void OnCreated()
    {
        if (Keep) Node.KeepAcrossScenes();
        Note("created");
    }

    protected internal override void OnEnabled() => Note("enabled");

    protected internal override void OnBegin()
    {
        Note("begin");
        if (Steps is not null) RunSequence(Steps(this));
    }

    protected internal override void OnTick()
    {
        Ticks++;
        Note("tick");
    }

    protected internal override void OnLateTick() => Note("late");
    protected internal override void OnDisabled() => Note("disabled");
    protected internal override void OnDestroyed() => Note("destroyed");
    protected internal override void OnFocusChanged(bool hasFocus) => Note(hasFocus ? "focus" : "blur");

    /// <summary>An operation for delayed calls.</summary>
    public void Later() => Note("delayed");

    public void LaterWith(int n) => Note($"delayed {n}");
}
