using System.Numerics;
using Glimmerkin.Platform.Automation;

namespace Glimmerkin.Platform.Ui;

/// <summary>click NAME [ARG]: press in one frame, release in the next, then check that the button clicked.</summary>
internal sealed class ClickStep(string name, string? argument) : ScriptAction
{
    private int _phase;
    private UiButton? _button;
    private int _clicksBefore;
    private Vector2 _at;
    private string _hitAtPress = "";

    public override bool Step(ScriptContext context)
    {
        switch (_phase)
        {
            case 0:
                // A screen that has not started yet is not ready for a press: its buttons may still
                // change (a pager disables Previous as it starts). Wait for the frame that starts it.
                if (context.Runtime.StartsPending) return false;
                var ui = UiScriptTargets.Ui(context);
                _button = UiScriptTargets.Button(context, name, argument);
                _clicksBefore = _button.Clicks;
                _at = UiLayout.CanvasRectOf(_button.Node).Center;
                var hit = ui.HitTest(_at);
                context.Runtime.Input.QueuePointerDown(_at);
                _phase = 1;
                _hitAtPress = UiScriptTargets.Describe(hit);
                return false;
            case 1:
                context.Runtime.Input.QueuePointerUp(_at);
                _phase = 2;
                return false;
            default:
                _phase = 0;
                var button = _button!;
                // A finished step holds nothing of the scene: a long script would keep every clicked scene alive.
                _button = null;
                if (button.Clicks == _clicksBefore)
                    throw context.Fail($"the press at ({_at.X:0}, {_at.Y:0}) did not click '{button.Node.Path}' (the pointer hit {_hitAtPress}, or an overlay took it)");
                return true;
        }
    }

}
