namespace Glimmerkin.Platform.Automation;

/// <summary>A script that failed: bad syntax before the run, or a failed expectation during it. Names the line.</summary>
public sealed class ScriptFailure(string message) : Exception(message);
