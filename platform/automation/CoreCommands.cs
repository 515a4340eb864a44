/*
 * Turns script lines into step objects, and holds those steps. Parse picks a step by its verb and
 * checks the arguments at once, throwing ArgumentException with the usage, so a mistyped line is
 * caught before its step runs; null means the words are not known here. Step is called ahead of a
 * frame and returns true when the step is done, or false to let a frame run and be called again. A
 * step keeps its progress in its own fields, so one object serves one pass through its line.
 */
using System.Globalization;
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Automation;

/// <summary>The engine's own script steps: time, keys, focus, the store, expectations, quit.</summary>
public sealed class CoreCommands : IScriptCommands
{
    /// <summary>
    /// The ten digit names are filtered out and summed up at the end, which keeps the help and the
    /// unknown-key message short.
    /// </summary>
    private static readonly string KeyNames =
        string.Join(", ", Enum.GetNames<Key>().Where(n => !n.StartsWith("Digit", StringComparison.Ordinal))) + ", Digit0 to Digit9";

    /// <summary>The frames a key step takes (down in one, up in the next); the back key's too.</summary>
    public const int KeyFrames = 2;

    /// <summary>The frames a focus step takes.</summary>
    public const int FocusFrames = 1;

    /// <summary>
    /// The verb's case is ignored. An unknown verb gives null rather than an exception, which
    /// leaves it open to another set of commands; a known verb with bad arguments throws.
    /// </summary>
    public ScriptAction? Parse(string verb, IReadOnlyList<string> args)
    {
        switch (verb.ToLowerInvariant())
        {
            case "wait":
                Expect(args, 1, "wait SECONDS");
                return new WaitStep(Seconds(args[0]));
            case "frames":
                Expect(args, 1, "frames N");
                return new FramesStep(Count(args[0]));
            case "key":
                Expect(args, 1, "key NAME");
                return new KeyStep(KeysByName(args[0]));
            case "back":
                Expect(args, 0, "back");
                // Reuses the key step, so "back" has the same timing as "key Escape".
                return new KeyStep([Key.Escape]);
            case "focus":
                Expect(args, 1, "focus lost|gained");
                return args[0].ToLowerInvariant() switch
                {
                    "lost" => new FocusStep(false),
                    "gained" => new FocusStep(true),
                    _ => throw new ArgumentException($"focus takes 'lost' or 'gained', not '{args[0]}'"),
                };
            case "pref":
                return ParsePref(args);
            case "expect":
                // May also give null: "expect" is shared with other layers, whereas "pref" belongs
                // wholly to this class and throws on a kind it does not know.
                return ParseExpect(args);
            case "quit":
                Expect(args, 0, "quit");
                return new QuitStep();
            default:
                return null;
        }
    }

    /// <summary>
    /// Kept by hand beside Parse: a verb or usage changed there has to be changed here too.
    /// </summary>
    public IEnumerable<string> Describe() =>
    [
        "wait SECONDS            advance app time frame by frame",
        "frames N                run N frames",
        $"key NAME                the key goes down in the next frame and up in the one after ({KeyNames} or 0 to 9; Shift+Tab holds Shift with Tab)",
        "back                    the system back key (Escape)",
        "focus lost|gained       the app loses or gains the focus (takes one frame)",
        "pref int KEY N          write an integer to the store",
        "pref text KEY TEXT      write a text to the store",
        "expect scene NAME       the scene shown now is NAME",
        "expect pref KEY VALUE   the store holds VALUE under KEY",
        "expect log TEXT         some log line so far is exactly TEXT",
        "quit                    quit at the end of the next frame",
    ];

    private static ScriptAction ParsePref(IReadOnlyList<string> args)
    {
        // Guards the args[0] below. The counts checked later include the kind word: "pref int
        // coins 5" arrives as three arguments.
        if (args.Count == 0) throw new ArgumentException("pref takes 'int KEY N' or 'text KEY TEXT'");
        switch (args[0].ToLowerInvariant())
        {
            case "int":
                Expect(args, 3, "pref int KEY N");
                // Takes a sign but no spaces or separators: "-5" passes, while "1,000" and
                // "3000000000" (beyond an int) are refused.
                if (!int.TryParse(args[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
                    throw new ArgumentException($"'{args[2]}' is not a whole number");
                // Checked while parsing, but the store is written when the step runs, so earlier
                // lines still see the old value.
                var intKey = NonEmptyKey(args[1]);
                return new InstantStep(c => c.Runtime.Store.SetInt(intKey, n));
            case "text":
                Expect(args, 3, "pref text KEY TEXT");
                var textKey = NonEmptyKey(args[1]);
                var text = args[2];
                return new InstantStep(c => c.Runtime.Store.SetText(textKey, text));
            default:
                throw new ArgumentException($"pref takes 'int' or 'text', not '{args[0]}'");
        }
    }

    /// <summary>Only the core's kinds of expectation; others ("expect text ...") belong to other layers.</summary>
    private static ScriptAction? ParseExpect(IReadOnlyList<string> args)
    {
        if (args.Count == 0) return null;
        switch (args[0].ToLowerInvariant())
        {
            case "scene":
                Expect(args, 2, "expect scene NAME");
                var name = args[1];
                // Compared when the step is reached, not when the script is parsed, and with exact
                // case.
                return new InstantStep(c =>
                {
                    if (c.Runtime.ActiveSceneName != name)
                        throw c.Fail($"expected scene '{name}', but '{c.Runtime.ActiveSceneName}' is shown");
                });
            case "pref":
                Expect(args, 3, "expect pref KEY VALUE");
                var key = args[1];
                var want = args[2];
                return new InstantStep(c =>
                {
                    var store = c.Runtime.Store;
                    // Has to come before StoredText, which treats a key without a text as an
                    // integer and so cannot tell a missing key.
                    if (!store.HasKey(key)) throw c.Fail($"expected '{key}' = '{want}', but the store has no '{key}'");
                    var have = StoredText(store, key);
                    if (have != want) throw c.Fail($"expected '{key}' = '{want}', but it is '{have}'");
                });
            case "log":
                Expect(args, 2, "expect log TEXT");
                var line = args[1];
                return new InstantStep(c =>
                {
                    if (!c.Runtime.Log.HasSeen(line))
                    {
                        var lines = c.Runtime.Log.Lines;
                        // An empty log has no last line to index, so it is reported as "none".
                        var last = lines.Count == 0 ? "none" : $"the last was '{lines[^1]}'";
                        throw c.Fail($"no log line is '{line}' ({c.Runtime.Log.Written} lines so far; {last})");
                    }
                });
            default:
                return null;
        }
    }

    /// <summary>An integer key reads as its digits, so "expect pref GDPRKEYBEN 1" matches SetInt(…, 1).</summary>
    private static string StoredText(KeyValueStore store, string key)
    {
        // Two different defaults agree only when the key holds a text.
        var a = store.GetText(key, "\0a");
        // With the integer 7 stored, the two reads give different defaults and the result is "7";
        // with the text "hi" stored, both give "hi".
        var b = store.GetText(key, "\0b");
        return a == b ? a : store.GetInt(key).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The count must match exactly, so extra words are an error and are not dropped.
    /// </summary>
    private static void Expect(IReadOnlyList<string> args, int count, string usage)
    {
        if (args.Count != count) throw new ArgumentException($"expected '{usage}'");
    }

    private static string NonEmptyKey(string key) =>
        key.Length > 0 ? key : throw new ArgumentException("the key must not be empty");

    private static double Seconds(string text)
    {
        // The invariant culture makes "0.5" read alike on every machine, and "1e1" is 10. The
        // finite test is needed because "NaN" and "Infinity" parse as doubles, and NaN would also
        // slip past the test for less than 0.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s) || s < 0)
            throw new ArgumentException($"'{text}' is not a number of seconds (0 or more)");
        return s;
    }

    private static long Count(string text)
    {
        // Digits alone are accepted, so "-1" and "+1" fail to parse and the result needs no range
        // test; a number too big for a long fails as well.
        if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
            throw new ArgumentException($"'{text}' is not a frame count (0 or more)");
        return n;
    }

    /// <summary>"Tab", "3" (Digit3), or keys held together: "Shift+Tab".</summary>
    private static Key[] KeysByName(string name) => name.Split('+').Select(KeyByName).ToArray();

    private static Key KeyByName(string name)
    {
        // "3" becomes Digit0 + 3, which relies on the ten digit keys having consecutive values in
        // the enum.
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) return Key.Digit0 + (name[0] - '0');
        // Compares names and does not parse the enum, since Enum parsing would also take a bare
        // number such as "12" as a key.
        foreach (var k in Enum.GetValues<Key>())
            if (string.Equals(k.ToString(), name, StringComparison.OrdinalIgnoreCase)) return k;
        throw new ArgumentException($"unknown key '{name}' (keys: {KeyNames})");
    }

    private sealed class InstantStep(Action<ScriptContext> run) : ScriptAction
    {
        public override bool Step(ScriptContext context)
        {
            // The work and the true come in one call, so the step asks for no frame of its own. A
            // failed expectation leaves as the exception thrown here.
            run(context);
            return true;
        }
    }

    private sealed class WaitStep(double seconds) : ScriptAction
    {
        private double? _deadline;

        public override bool Step(ScriptContext context)
        {
            var clock = context.Runtime.Clock;
            // Set on the first call, because the start time depends on the steps before it. First
            // called at 10 s, "wait 2" keeps 12 s as its deadline through the later calls.
            _deadline ??= clock.Time + seconds;
            return clock.Reached(_deadline.Value);
        }
    }

    private sealed class FramesStep(long frames) : ScriptAction
    {
        /// <summary>
        /// Starts at -1 so that the first call, made before any frame of this step, counts as 0.
        /// "frames 2" then returns false, false, true with two frames between, and "frames 0" is
        /// done at once.
        /// </summary>
        private long _ran = -1;

        public override bool Step(ScriptContext context)
        {
            _ran++;
            return _ran >= frames;
        }
    }

    /// <summary>
    /// Down for one frame, released before the next, so the same key can be pressed again at once.
    /// Keys held together go down in their order and come up the other way round.
    /// </summary>
    private sealed class KeyStep(Key[] keys) : ScriptAction
    {
        private int _phase;

        public override bool Step(ScriptContext context)
        {
            // Three calls span the two frames of KeyFrames: the third queues nothing, and is there
            // so that the frame with the releases runs before the next step starts.
            switch (_phase++)
            {
                case 0:
                    foreach (var key in keys) context.Runtime.Input.QueueKeyDown(key);
                    return false;
                case 1:
                    for (var i = keys.Length - 1; i >= 0; i--) context.Runtime.Input.QueueKeyUp(keys[i]);
                    return false;
                default:
                    return true;
            }
        }
    }

    private sealed class FocusStep(bool hasFocus) : ScriptAction
    {
        private bool _queued;

        public override bool Step(ScriptContext context)
        {
            // The second call comes after the frame that followed the change, which makes up the
            // one frame of FocusFrames.
            if (_queued) return true;
            context.Runtime.SetFocus(hasFocus);
            _queued = true;
            return false;
        }
    }

    private sealed class QuitStep : ScriptAction
    {
        private bool _asked;

        public override bool Step(ScriptContext context)
        {
            // Asks once; returning false lets a frame run after the request, and a further call
            // reports the step as done without asking again.
            if (_asked) return true;
            context.Runtime.App.Quit();
            _asked = true;
            return false;
        }
    }
}
