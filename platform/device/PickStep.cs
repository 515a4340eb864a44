using System.Numerics;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Render;

namespace Glimmerkin.Platform.Device;

/// <summary>pick LABEL: a press in one frame and a release in the next on the share sheet's row of LABEL, as a finger would; then the sheet must have gone.</summary>
internal sealed class PickStep(PhoneActivities activities, string label) : TapStep
{
    private AppScreen? _sheet;

    protected override Vector2? Aim(ScriptContext context)
    {
        if (activities.Front is not { IsChooser: true } sheet) throw context.Fail("no share sheet is open");
        var index = sheet.Targets.ToList().FindIndex(t => t.Label == label);
        if (index < 0)
            throw context.Fail($"the share sheet has no target '{label}' (targets: {(sheet.Targets.Count == 0 ? "none" : string.Join(", ", sheet.Targets.Select(t => t.Label)))})");
        var canvas = context.Services.TryGet<IRenderer>()?.CanvasSize ?? new Vector2(1080, 1920);
        _sheet = sheet;
        return AppScreensOverlay.TargetRow(sheet, index, canvas).Center;
    }

    protected override void Check(ScriptContext context, Vector2 at)
    {
        var tapped = _sheet!;
        // A finished step holds nothing of what it tapped.
        _sheet = null;
        if (activities.Stack.Contains(tapped))
            throw context.Fail($"the tap at ({at.X:0}, {at.Y:0}) did not pick '{label}'");
    }
}
