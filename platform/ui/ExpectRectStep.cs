using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Render;

namespace Glimmerkin.Platform.Ui;

/// <summary>expect rect NAME X Y W H: the object's rectangle on the canvas (pixels, top left, y down) is this one, within 1 px each.</summary>
internal sealed class ExpectRectStep(string name, RectF want) : ScriptAction
{
    public const float Tolerance = 1f;

    public override bool Step(ScriptContext context)
    {
        var node = UiScriptTargets.LiveNode(context, name);
        UiSystem.For(context.Runtime)?.RefreshLayout();
        var have = UiLayout.CanvasRectOf(node);
        if (Off(have.X, want.X) || Off(have.Y, want.Y) || Off(have.Width, want.Width) || Off(have.Height, want.Height))
            throw context.Fail($"expected '{node.Path}' at {Show(want)}, but it is at {Show(have)}");
        return true;
    }

    private static bool Off(float a, float b) => !(MathF.Abs(a - b) <= Tolerance);

    private static string Show(RectF r) => $"x {r.X:0.#} y {r.Y:0.#} w {r.Width:0.#} h {r.Height:0.#}";
}
