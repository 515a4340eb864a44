using System.Numerics;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Render;

namespace Glimmerkin.Platform.Device;

/// <summary>pick LABEL: a press in one frame and a release in the next on the share sheet's row of LABEL, as a finger would; then the sheet must have gone.</summary>
internal sealed class PickStep(PhoneActivities activities, string label) : ScriptAction
{
    private int _phase;
    private AppScreen? _sheet;
    private Vector2 _at;

    public override bool Step(ScriptContext context)
    {
        switch (_phase)
        {
            case 0:
                if (activities.Front is not { IsChooser: true } sheet) throw context.Fail("no share sheet is open");
                var index = sheet.Targets.ToList().FindIndex(t => t.Label == label);
                if (index < 0)
                    throw context.Fail($"the share sheet has no target '{label}' (targets: {(sheet.Targets.Count == 0 ? "none" : string.Join(", ", sheet.Targets.Select(t => t.Label)))})");
                var canvas = context.Services.TryGet<IRenderer>()?.CanvasSize ?? new Vector2(1080, 1920);
                _sheet = sheet;
                _at = AppScreensOverlay.TargetRow(sheet, index, canvas).Center;
                context.Runtime.Input.QueuePointerDown(_at);
                _phase = 1;
                return false;
            case 1:
                context.Runtime.Input.QueuePointerUp(_at);
                _phase = 2;
                return false;
            default:
                _phase = 0;
                var tapped = _sheet!;
                // A finished step holds nothing of what it tapped.
                _sheet = null;
                if (activities.Stack.Contains(tapped))
                    throw context.Fail($"the tap at ({_at.X:0}, {_at.Y:0}) did not pick '{label}'");
                return true;
        }
    }
}
