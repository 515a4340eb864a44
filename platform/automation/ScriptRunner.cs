using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Automation;

/// <summary>
/// Parses a whole script before anything runs (an unknown verb or a bad argument fails with
/// its line number), then drives the engine frame by frame through its steps.
/// </summary>
public sealed class ScriptRunner
{
    private readonly List<IScriptCommands> _commands = new();

    public void AddCommands(IScriptCommands commands) => _commands.Add(commands);
    public IReadOnlyList<IScriptCommands> Commands => _commands;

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
                    throw new ScriptFailure($"script line {line.Number} ({line.Text.Trim()}): {e.Message}");
                }
                if (action is not null) break;
            }
            if (action is null)
                throw new ScriptFailure($"script line {line.Number}: unknown step '{line.Verb}'");
            result.Add((line, action));
        }
        return result;
    }

    /// <summary>
    /// Runs the steps. <paramref name="beforeFrame"/> is called before every frame the runner
    /// runs (the host uses it to settle young background requests).
    /// </summary>
    public void Run(IReadOnlyList<(ScriptLine Line, ScriptAction Action)> steps, ScriptContext context, Action runFrame)
    {
        foreach (var (line, action) in steps)
        {
            context.Line = line;
            while (!action.Step(context))
            {
                if (context.Runtime.QuitRequested) return;
                runFrame();
            }
            if (context.Runtime.QuitRequested) return;
        }
    }
}
