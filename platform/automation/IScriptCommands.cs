namespace Glimmerkin.Platform.Automation;

/// <summary>
/// A set of script verbs that one platform layer understands (the core, the UI, the ad
/// network...). The runner asks each set in turn.
/// </summary>
public interface IScriptCommands
{
    /// <summary>
    /// Returns the action for <paramref name="verb"/>, or null when the verb is not this set's.
    /// Throws <see cref="ArgumentException"/> with a plain reason when the arguments are wrong.
    /// </summary>
    ScriptAction? Parse(string verb, IReadOnlyList<string> args);

    /// <summary>One line per verb for the README and --help, such as "wait SECONDS   advance app time".</summary>
    IEnumerable<string> Describe();
}
