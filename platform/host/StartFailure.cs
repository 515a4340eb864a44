namespace Glimmerkin.Platform.Host;

/// <summary>A start that ends before the first frame, with its exit code and one line for the user.</summary>
internal sealed class StartFailure(int exitCode, string message) : Exception(message)
{
    public int ExitCode { get; } = exitCode;
}
