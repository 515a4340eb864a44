using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Ui;

namespace Glimmerkin.Platform.Device;

/// <summary>
/// expect layout: the screen is usable as laid out now (see <see cref="LayoutCheck"/>): every
/// visible text fits its box, no two visible controls overlap, and every control lies inside the
/// device's safe area. Fails naming the first two culprits. Costs no frame, except right after a
/// scene loads, when it waits for the frame that starts it.
/// </summary>
internal sealed class ExpectLayoutStep : ScriptAction
{
    private const int Named = 2;

    public override bool Step(ScriptContext context)
    {
        if (context.Runtime.StartsPending) return false;
        var ui = UiSystem.For(context.Runtime) ?? throw context.Fail("no UI is wired into this engine");
        var profile = context.Services.TryGet<DeviceProfile>();
        var culprits = LayoutCheck.Culprits(ui, profile?.SafeAreaOnCanvas);
        if (culprits.Count == 0) return true;
        var more = culprits.Count > Named ? $" (and {culprits.Count - Named} more)" : "";
        throw context.Fail($"the layout does not hold: {string.Join("; ", culprits.Take(Named))}{more}");
    }
}
