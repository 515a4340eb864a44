using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Automation;

/// <summary>
/// How a run meets its failing lines: each one leaves its folder in the run's failure folder (when
/// the run has one) and is traced as "script-failed"; with keep-going, a failed <c>expect</c> line
/// is told on the error writer at once and the script goes on past it.
/// </summary>
public sealed class ScriptFailures
{
    /// <summary>The verb of the lines keep-going passes over.</summary>
    public const string ExpectVerb = "expect";

    private readonly TextWriter _errors;

    /// <param name="folder">Where failures are written; null when the run keeps none.</param>
    /// <param name="keepGoing">True when a failed expect line is passed over.</param>
    /// <param name="errors">Where each passed-over failure is told, one line each.</param>
    public ScriptFailures(FailureFolder? folder, bool keepGoing, TextWriter errors)
    {
        Folder = folder;
        KeepGoing = keepGoing;
        _errors = errors;
    }

    public FailureFolder? Folder { get; }
    public bool KeepGoing { get; }

    /// <summary>How many failed lines the script went on past.</summary>
    public int PassedOver { get; private set; }

    /// <summary>True when the script goes on past a failure of <paramref name="line"/>.</summary>
    public bool GoesOnPast(ScriptLine line) => KeepGoing && string.Equals(line.Verb, ExpectVerb, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Writes, traces and (for one passed over) tells the failure; returns its one line, which
    /// names the folder it left.
    /// </summary>
    public string Report(Runtime runtime, ScriptLine line, ScriptFailure failure, bool goesOn)
    {
        var written = Folder?.Write(line, failure, goesOn);
        var where = written is not null ? $" (failure folder: {written})"
            : Folder is null ? " (no failure folder: give --trace or --failure-dir to keep one)"
            : "";
        var told = LogText.Line(failure.Message + where);
        runtime.Trace.Emit("script-failed", ("line", line.Number), ("text", failure.Message), ("folder", written), ("goesOn", goesOn));
        if (goesOn)
        {
            PassedOver++;
            _errors.WriteLine(told);
        }
        return told;
    }
}
