using System.Globalization;
using Glimmerkin.Platform.Automation;

namespace Glimmerkin.Platform.Ui;

/// <summary>
/// The UI's script verbs. They act through the pointer, as a person would: a click is a press
/// and a release on the button's centre, so whatever covers the button gets them instead.
/// </summary>
public sealed class UiCommands : IScriptCommands
{
    public ScriptAction? Parse(string verb, IReadOnlyList<string> args)
    {
        switch (verb)
        {
            case "click":
                if (args.Count is < 1 or > 2) throw new ArgumentException("usage: click NAME [ARG]");
                return new ClickStep(args[0], args.Count == 2 ? args[1] : null);
            case "expect" when args.Count > 0 && args[0] == "text":
                if (args.Count < 2) throw new ArgumentException("usage: expect text TEXT");
                return new ExpectTextStep(string.Join(' ', args.Skip(1)));
            case "drag":
                if (args.Count != 3) throw new ArgumentException("usage: drag NAME DX DY");
                return new DragStep(args[0], Number(args[1], "DX"), Number(args[2], "DY"));
            case "scroll":
                if (args.Count != 2) throw new ArgumentException("usage: scroll NAME DY");
                return new WheelStep(args[0], Number(args[1], "DY"));
            case "screenshot":
                if (args.Count != 1) throw new ArgumentException("usage: screenshot FILE");
                return new ScreenshotStep(args[0]);
            default:
                return null;
        }
    }

    private static float Number(string text, string what) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v
            : throw new ArgumentException($"{what} must be a number, not '{text}'");

    public IEnumerable<string> Describe()
    {
        yield return "click NAME [ARG]      press and release the live, interactable button named NAME or bound to operation NAME (with ARG)";
        yield return "expect text TEXT      some active text element shows exactly TEXT";
        yield return "drag NAME DX DY       drag from the centre of object NAME by DX, DY canvas pixels (y down) over several frames";
        yield return "scroll NAME DY        turn the wheel by DY notches over object NAME (positive shows what lies above)";
        yield return "screenshot FILE       save the window as a PNG (headless: writes nothing, traces why)";
    }
}
