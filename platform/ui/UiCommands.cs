/*
 * Turns one script line, already split into a verb and its arguments, into a step object that a
 * script can run later. Parse checks the argument count and converts numbers through Number, then
 * hands the values to the step's constructor; nothing is pressed, measured or drawn here. The
 * class keeps no state, so calls do not depend on one another. Describe supplies the help lines
 * for the same verbs as separate hand-written text, so a change to a verb's form has to be made in
 * Parse, in its usage message and in Describe.
 */
using System.Globalization;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Render;

namespace Glimmerkin.Platform.Ui;

/// <summary>
/// The UI's script verbs. They act through the pointer, as a person would: a click is a press
/// and a release on the button's centre, so whatever covers the button gets them instead.
/// </summary>
public sealed class UiCommands : IScriptCommands
{
    /// <summary>
    /// Returns null for a verb it does not know, and throws ArgumentException when a known verb has
    /// the wrong arguments.
    /// </summary>
    public ScriptAction? Parse(string verb, IReadOnlyList<string> args)
    {
        switch (verb)
        {
            case "click":
                if (args.Count is < 1 or > 2) throw new ArgumentException("usage: click NAME [ARG]");
                return new ClickStep(args[0], args.Count == 2 ? args[1] : null);
            // The expect cases share a verb and are told apart by their first argument, which
            // stays in the list, so their counts include it. The guard tests Count before reading
            // args[0]; a bare "expect" or an unlisted kind matches no case and ends in the default
            // null.
            case "expect" when args.Count > 0 && args[0] == "text":
                if (args.Count < 2) throw new ArgumentException("usage: expect text TEXT");
                // Rejoins the remaining words with single spaces: the arguments "text", "Play",
                // "now" look for "Play now".
                return new ExpectTextStep(string.Join(' ', args.Skip(1)));
            case "expect" when args.Count > 0 && args[0] == "active":
                if (args.Count != 3 || args[2] is not ("true" or "false")) throw new ArgumentException("usage: expect active NAME true|false");
                // The check above lets through only lower-case "true" or "false", so a failed
                // comparison here can only mean "false".
                return new ExpectActiveStep(args[1], args[2] == "true");
            case "expect" when args.Count > 0 && args[0] == "rect":
                // Six is the word "rect", the name and four numbers.
                if (args.Count != 6) throw new ArgumentException("usage: expect rect NAME X Y W H");
                return new ExpectRectStep(args[1], new RectF(Number(args[2], "X"), Number(args[3], "Y"), Number(args[4], "W"), Number(args[5], "H")));
            case "expect" when args.Count > 0 && args[0] == "contrast":
                if (args.Count != 2) throw new ArgumentException("usage: expect contrast MIN");
                return new ExpectContrastStep(ExpectContrastStep.ParseMinimum(args[1]));
            case "expect" when args.Count > 0 && args[0] == "screenshot":
                if (args.Count is < 2 or > 3) throw new ArgumentException("usage: expect screenshot FILE [MAX%]");
                return new ExpectScreenshotStep(args[1], args.Count == 3 ? ExpectScreenshotStep.ParseMaximum(args[2]) : ExpectScreenshotStep.DefaultMaxPercent);
            case "drag":
                if (args.Count != 3) throw new ArgumentException("usage: drag NAME DX DY");
                return new DragStep(args[0], Number(args[1], "DX"), Number(args[2], "DY"));
            case "scroll":
                if (args.Count != 2) throw new ArgumentException("usage: scroll NAME DY");
                return new WheelStep(args[0], Number(args[1], "DY"));
            case "tap":
                if (args.Count != 1) throw new ArgumentException("usage: tap PATH");
                return new TapControlStep(args[0]);
            case "screenshot":
                if (args.Count != 1) throw new ArgumentException("usage: screenshot FILE");
                return new ScreenshotStep(args[0]);
            default:
                return null;
        }
    }

    /// <summary>
    /// Parses with the invariant culture, so "0.5" reads alike on every machine. Signs and
    /// exponents are accepted, but "1,000" is refused for its separator, and NaN or infinity for
    /// not being finite.
    /// </summary>
    private static float Number(string text, string what) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v
            : throw new ArgumentException($"{what} must be a number, not '{text}'");

    public IEnumerable<string> Describe()
    {
        yield return "click NAME [ARG]      press and release the live, interactable button named NAME (or at the path NAME) or bound to operation NAME (with ARG)";
        yield return "tap PATH              press and release the control PATH (ad/close, app/PKG/install, ...) of what the phone shows in front of the app";
        yield return "expect text TEXT      some active text element shows exactly TEXT";
        yield return "expect active NAME true|false   the object NAME (a path or a unique name) is switched on or off";
        yield return "expect rect NAME X Y W H        the object's canvas rectangle (pixels, y down) is this one, within 1 px";
        yield return "expect contrast MIN   every visible text stands out from what is drawn behind it by at least MIN : 1";
        yield return "drag NAME DX DY       drag from the centre of object NAME by DX, DY canvas pixels (y down) over several frames";
        yield return "scroll NAME DY        turn the wheel by DY notches over object NAME (positive shows what lies above)";
        yield return "screenshot FILE       save the screen as a PNG (headless: painted as the window draws it, at the canvas size)";
        // The default is spelled out here, while Parse takes it from
        // ExpectScreenshotStep.DefaultMaxPercent; changing that constant leaves this text as it
        // is.
        yield return "expect screenshot FILE [MAX%]   the screen matches the stored PNG but for at most MAX % of its pixels (0.5 by default)";
    }
}
