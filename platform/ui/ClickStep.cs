using System.Numerics;
using Glimmerkin.Platform.Automation;

namespace Glimmerkin.Platform.Ui;

/// <summary>click NAME [ARG]: press in one frame, release in the next, then check that the button clicked.</summary>
internal sealed class ClickStep(string name, string? argument) : TapStep
{
    private UiButton? _button;
    private int _clicksBefore;
    private string _hitAtPress = "";

    protected override Vector2? Aim(ScriptContext context)
    {
        // A screen that has not started yet is not ready for a press: its buttons may still
        // change (a pager disables Previous as it starts). Wait for the frame that starts it.
        if (context.Runtime.StartsPending) return null;
        var ui = UiScriptTargets.Ui(context);
        _button = UiScriptTargets.Button(context, name, argument);
        _clicksBefore = _button.Clicks;
        var at = UiLayout.CanvasRectOf(_button.Node).Center;
        _hitAtPress = UiScriptTargets.Describe(ui.HitTest(at));
        return at;
    }

    protected override void Check(ScriptContext context, Vector2 at)
    {
        var button = _button!;
        var hit = _hitAtPress;
        // A finished step holds nothing of the scene, nor its text: a long script would keep
        // every clicked scene alive, and a few dozen bytes for every click it made.
        _button = null;
        _hitAtPress = "";
        if (button.Clicks == _clicksBefore)
            throw context.Fail($"the press at ({at.X:0}, {at.Y:0}) did not click '{button.Node.Path}' (the pointer hit {hit}, or an overlay took it)");
    }
}
