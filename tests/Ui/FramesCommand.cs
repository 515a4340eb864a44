/*
 * Turns the verb into an action whose Step answers false N times and then true, so with N = 2 it
 * finishes on the third call.
 */
using Glimmerkin.Platform.Automation;

namespace Glimmerkin.Tests.Ui;

/// <summary>A test-only verb: "frames N" lets N frames run.</summary>
internal sealed class FramesCommand : IScriptCommands
{
    public ScriptAction? Parse(string verb, IReadOnlyList<string> args) =>
        verb == "frames" ? new Frames(int.Parse(args[0])) : null;

    public IEnumerable<string> Describe() { yield return "frames N"; }

    private sealed class Frames(int count) : ScriptAction
    {
        private int _left = -1;

        public override bool Step(ScriptContext context)
        {
            if (_left < 0) _left = count;
            // Going back to -1 lets the same action count afresh when stepped again.
            if (_left == 0) { _left = -1; return true; }
            _left--;
            return false;
        }
    }
}
