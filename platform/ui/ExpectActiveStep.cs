using Glimmerkin.Platform.Automation;

namespace Glimmerkin.Platform.Ui;

/// <summary>expect active NAME true|false: the object's own active state (as the "active" trace kind reports it).</summary>
internal sealed class ExpectActiveStep(string name, bool active) : ScriptAction
{
    public override bool Step(ScriptContext context)
    {
        var node = UiScriptTargets.LiveNode(context, name);
        if (node.ActiveSelf != active)
            throw context.Fail($"expected '{node.Path}' to be {(active ? "active" : "inactive")}, but it is {(node.ActiveSelf ? "active" : "inactive")}");
        return true;
    }
}
