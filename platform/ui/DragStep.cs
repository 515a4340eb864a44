using System.Numerics;
using Glimmerkin.Platform.Automation;

namespace Glimmerkin.Platform.Ui;

/// <summary>drag NAME DX DY: press on the object's centre, move in even steps over several frames, release.</summary>
internal sealed class DragStep(string name, float dx, float dy) : ScriptAction
{
    public const int Moves = 10;
    /// <summary>The frames a drag takes: the press, the moves, the release.</summary>
    public const int Frames = Moves + 2;
    private int _frame = -1;
    private Vector2 _from;

    public override bool Step(ScriptContext context)
    {
        var input = context.Runtime.Input;
        if (_frame < 0)
        {
            UiScriptTargets.Ui(context);
            _from = UiLayout.CanvasRectOf(UiScriptTargets.Node(context, name)).Center;
            input.QueuePointerDown(_from);
            _frame = 0;
            return false;
        }
        _frame++;
        var to = _from + new Vector2(dx, dy) * Math.Min(_frame, Moves) / Moves;
        if (_frame <= Moves)
        {
            input.QueuePointerMove(to);
            return false;
        }
        if (_frame == Moves + 1)
        {
            input.QueuePointerUp(to);
            return false;
        }
        _frame = -1;
        return true;
    }
}
