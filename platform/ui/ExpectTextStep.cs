/*
 * Finishes the step on a match and throws at once on a miss, with no retry in later frames.
 */
using Glimmerkin.Platform.Automation;

namespace Glimmerkin.Platform.Ui;

/// <summary>expect text TEXT: some active text element shows exactly TEXT. Costs no frame.</summary>
internal sealed class ExpectTextStep(string text) : ScriptAction
{
    public override bool Step(ScriptContext context)
    {
        var shown = context.Runtime.FindAll<UiText>().Where(t => t.IsActiveAndEnabled).ToList();
        if (shown.Any(t => t.Text == text)) return true;
        // A ninth text is left out without a sign.
        var seen = string.Join(", ", shown.Take(8).Select(t => $"\"{Short(t.Text)}\""));
        // An empty text still adds its pair of quotes, so "none" means no active text was found.
        throw context.Fail($"no active text shows \"{text}\" (shown: {(seen.Length == 0 ? "none" : seen)})");
    }

    private static string Short(string s) => s.Length <= 40 ? s : s[..40] + "…";
}
