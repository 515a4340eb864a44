namespace Glimmerkin.Platform.Automation;

/// <summary>A script that failed: bad syntax before the run, or a failed expectation during it. Names the line.</summary>
public sealed class ScriptFailure(string message) : Exception(message)
{
    /// <summary>Why the step failed, without the line it names; null when the message is all there is.</summary>
    public string? Reason { get; init; }
}
