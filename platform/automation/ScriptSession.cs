namespace Glimmerkin.Platform.Automation;

/// <summary>
/// One run of a parsed script, as a step machine: the loop that owns the frames (headless or
/// the window) calls <see cref="BeforeFrame"/> before every frame. Instant steps run back to
/// back inside one call; a step that waits lets the frame run and is asked again next time.
/// </summary>
public sealed class ScriptSession
{
    private readonly IReadOnlyList<(ScriptLine Line, ScriptAction Action)> _steps;
    private int _index;
    private bool _currentStarted;

    /// <param name="failures">How failing lines are reported and which are passed over; null: the first failure ends the script and is reported by whoever catches it.</param>
    public ScriptSession(IReadOnlyList<(ScriptLine Line, ScriptAction Action)> steps, ScriptContext context, ScriptFailures? failures = null)
    {
        _steps = steps;
        Context = context;
        Failures = failures;
    }

    public ScriptContext Context { get; }
    public ScriptFailures? Failures { get; }

    /// <summary>How many failed lines the script went on past (with keep-going).</summary>
    public int PassedOver => Failures?.PassedOver ?? 0;

    /// <summary>True once every step has run.</summary>
    public bool Finished => _index >= _steps.Count;

    /// <summary>The step running now, or next to run; null once finished.</summary>
    public ScriptLine? CurrentLine => Finished ? null : _steps[_index].Line;

    /// <summary>
    /// The first step that has not begun (the one now running does not count). When the app
    /// quits with such a step left, the script did not run to its end.
    /// </summary>
    public ScriptLine? FirstLineNotBegun
    {
        get
        {
            var i = _currentStarted ? _index + 1 : _index;
            return i < _steps.Count ? _steps[i].Line : null;
        }
    }

    /// <summary>
    /// Runs steps until one asks for a frame. Returns true when a frame should run now, false
    /// when the script has ended. A failed step throws <see cref="ScriptFailure"/>, unless it is
    /// one the session's failures pass over: then it is reported and the next step runs.
    /// </summary>
    public bool BeforeFrame()
    {
        while (_index < _steps.Count)
        {
            var (line, action) = _steps[_index];
            Context.Line = line;
            _currentStarted = true;
            try
            {
                if (!action.Step(Context)) return true;
            }
            catch (ScriptFailure failure) when (Failures is not null)
            {
                var goesOn = Failures.GoesOnPast(line);
                var told = Failures.Report(Context.Runtime, line, failure, goesOn);
                if (!goesOn) throw new ScriptFailure(told) { Reason = failure.Reason };
            }
            _index++;
            _currentStarted = false;
        }
        return false;
    }
}
