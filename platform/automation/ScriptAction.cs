namespace Glimmerkin.Platform.Automation;

/// <summary>
/// One step of an automation script. The runner calls <see cref="Step"/> before each frame
/// until it returns true; every false lets one frame run. An instant step (a store write, an
/// expectation) returns true at once and costs no frame.
/// </summary>
public abstract class ScriptAction
{
    /// <summary>Throw <see cref="ScriptFailure"/> (through <see cref="ScriptContext.Fail"/>) when an expectation does not hold.</summary>
    public abstract bool Step(ScriptContext context);
}
