using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Automation;

/// <summary>
/// Parses a whole script before anything runs (an unknown verb or a bad argument fails with
/// its line number), then hands out a <see cref="ScriptSession"/> that the headless loop or
/// the window advances once per frame.
/// </summary>
public sealed class ScriptRunner
{
    /// <summary>The longest reason a parse fault gives (it may quote an argument).</summary>
    public const int MaxReasonLength = 400;

    private readonly List<IScriptCommands> _commands = new();

    /// <summary>Adds a set of verbs; sets added earlier are asked first.</summary>
    public void AddCommands(IScriptCommands commands) => _commands.Add(commands);
    public IReadOnlyList<IScriptCommands> Commands => _commands;

    /// <summary>One line per verb of every set, in the order the sets were added.</summary>
    public IEnumerable<string> Describe() => _commands.SelectMany(c => c.Describe());

    public IReadOnlyList<(ScriptLine Line, ScriptAction Action)> Parse(string text)
    {
        var result = new List<(ScriptLine, ScriptAction)>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = ScriptLine.Tokenize(i + 1, lines[i]);
            if (line is null) continue;
            ScriptAction? action = null;
            foreach (var set in _commands)
            {
                try
                {
                    action = set.Parse(line.Verb, line.Args);
                }
                catch (ArgumentException e)
                {
                    throw new ScriptFailure($"script line {line.Number} ({line.Shown}): {LogText.Printable(e.Message, MaxReasonLength)}");
                }
                if (action is not null) break;
            }
            if (action is null)
                throw new ScriptFailure($"script line {line.Number} ({line.Shown}): unknown step '{LogText.Printable(line.Verb, 40)}'");
            result.Add((line, action));
        }
        return result;
    }

    /// <summary>Starts a run of parsed steps; nothing happens until the first <see cref="ScriptSession.BeforeFrame"/>.</summary>
    /// <param name="failures">How failing lines are reported and which are passed over (see <see cref="ScriptSession"/>).</param>
    public ScriptSession Start(IReadOnlyList<(ScriptLine Line, ScriptAction Action)> steps, ScriptContext context, ScriptFailures? failures = null) =>
        new(steps, context, failures);

    /// <summary>
    /// Runs the steps to the end (or until the app quits), calling <paramref name="runFrame"/>
    /// for every frame a step asks for.
    /// </summary>
    public void Run(IReadOnlyList<(ScriptLine Line, ScriptAction Action)> steps, ScriptContext context, Action runFrame)
    {
        var session = Start(steps, context);
        while (!context.Runtime.QuitRequested && session.BeforeFrame()) runFrame();
    }
}
