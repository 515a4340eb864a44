using System.Numerics;
using Glimmerkin.Platform.Automation;

namespace Glimmerkin.Platform.Ui;

/// <summary>scroll NAME DY: the wheel turned by DY notches over the object's centre, in one frame.</summary>
internal sealed class WheelStep(string name, float notches) : ScriptAction
{
    /// <summary>The frames a wheel step takes: the turn.</summary>
    public const int Frames = 1;

    private long _frame = -1;

    public override bool Step(ScriptContext context)
    {
        var ui = UiScriptTargets.Ui(context);
        if (_frame < 0)
        {
            var at = UiLayout.CanvasRectOf(UiScriptTargets.Node(context, name)).Center;
            context.Runtime.Input.QueuePointerMove(at);
            context.Runtime.Input.QueueWheel(new Vector2(0f, notches));
            _frame = context.Runtime.Clock.Frame + 1;
            return false;
        }
        var reached = ui.LastWheel.Frame == _frame;
        _frame = -1;
        if (!reached) throw context.Fail($"no scroll view under the centre of '{name}' took the wheel");
        return true;
    }
}
