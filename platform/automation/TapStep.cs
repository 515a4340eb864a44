using System.Numerics;

namespace Glimmerkin.Platform.Automation;

/// <summary>
/// A step that taps as a finger would: a press in one frame, the release in the next, then a
/// check of what the tap did. A subclass says where to tap and what must have happened.
/// </summary>
public abstract class TapStep : ScriptAction
{
    /// <summary>The frames a tap takes: the press, the release.</summary>
    public const int Frames = 2;

    private int _phase;

    /// <summary>Where the tap lands, in canvas pixels; null to let one more frame run first.</summary>
    protected abstract Vector2? Aim(ScriptContext context);

    /// <summary>After the release: fail when the tap did not do its work, and let go of what was aimed at.</summary>
    protected abstract void Check(ScriptContext context, Vector2 at);

    private Vector2 _at;

    public sealed override bool Step(ScriptContext context)
    {
        switch (_phase)
        {
            case 0:
                if (Aim(context) is not Vector2 at) return false;
                _at = at;
                context.Runtime.Input.QueuePointerDown(at);
                _phase = 1;
                return false;
            case 1:
                context.Runtime.Input.QueuePointerUp(_at);
                _phase = 2;
                return false;
            default:
                _phase = 0;
                Check(context, _at);
                return true;
        }
    }
}
