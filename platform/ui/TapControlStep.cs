using System.Numerics;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Render;

namespace Glimmerkin.Platform.Ui;

/// <summary>
/// tap PATH: a press and a release on the centre of a control of what the phone shows in front of
/// the app (an ad's close button, a store page's Install), named by its path as the focus ring
/// traces it ("ad/close", "app/PKG/install").
/// </summary>
internal sealed class TapControlStep(string path) : TapStep
{
    protected override Vector2? Aim(ScriptContext context)
    {
        var canvas = UiScriptTargets.Ui(context).CanvasSize;
        if (context.Services.TryGet<OverlayStack>()?.Front is not IOverlayInput front)
            throw context.Fail("nothing of the phone is in front of the app");
        var controls = front.Controls(canvas);
        foreach (var control in controls)
            if (control.Path == path) return control.Bounds.Center;
        throw context.Fail($"no control '{path}' is in front (controls: {(controls.Count == 0 ? "none" : string.Join(", ", controls.Select(c => c.Path)))})");
    }

    // What a control does is the overlay's own; the tap itself is all the step promises.
    protected override void Check(ScriptContext context, Vector2 at) { }
}
