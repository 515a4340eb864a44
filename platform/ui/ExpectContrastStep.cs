using System.Globalization;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Render;

namespace Glimmerkin.Platform.Ui;

/// <summary>
/// expect contrast MIN: every visible text of the screen (the app's, the overlays', the toasts')
/// stands out from the colour actually drawn behind it by at least MIN : 1. The frame is drawn
/// into a <see cref="DrawingRecorder"/>, so the step works the same with and without a window.
/// The text of a control that cannot be used now is drawn faded on purpose and is left out.
/// Costs no frame, except right after a scene loads, when it waits for the frame that starts it.
/// </summary>
internal sealed class ExpectContrastStep(double minimum) : ScriptAction
{
    private const int Named = 3;

    public static double ParseMinimum(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v is >= 1 and <= 21
            ? v
            : throw new ArgumentException($"MIN must be a contrast ratio from 1 to 21, not '{text}'");

    public override bool Step(ScriptContext context)
    {
        if (context.Runtime.StartsPending) return false;
        var faults = Check(UiScriptTargets.Ui(context), minimum);
        if (faults.Count == 0) return true;
        var named = string.Join("; ", faults.Take(Named).Select(Describe));
        var more = faults.Count > Named ? $" (and {faults.Count - Named} more)" : "";
        throw context.Fail($"{faults.Count} text(s) below {minimum:0.##} : 1: {named}{more}");
    }

    /// <summary>The worst line of each visible text element below <paramref name="min"/>, in drawing order.</summary>
    public static List<DrawnText> Check(UiSystem ui, double min)
    {
        ui.RefreshLayout();
        var recorder = new DrawingRecorder(ui.Renderer ?? new NullRenderer(ui.CanvasSize));
        ui.DrawFrame(recorder);
        var worst = new Dictionary<string, DrawnText>();
        var order = new List<string>();
        foreach (var t in recorder.Texts)
        {
            if (t.Dimmed || t.Ratio >= min) continue;
            if (!worst.TryGetValue(t.Element, out var seen)) order.Add(t.Element);
            else if (seen.Ratio <= t.Ratio) continue;
            worst[t.Element] = t;
        }
        return order.Select(e => worst[e]).ToList();
    }

    private static string Describe(DrawnText t) =>
        $"{t.Element} (\"{Short(t.Text)}\") ink {Contrast.Hex(t.Ink)} on {Contrast.Hex(t.Background)}: {t.Ratio:0.00} : 1";

    private static string Short(string s) => s.Length <= 32 ? s : s[..32] + "…";
}
