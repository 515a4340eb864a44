namespace Glimmerkin.Tools.TraceCompare;

/// <summary>What one run left: its exit code, its trace lines, and what it printed.</summary>
internal sealed record RunResult(int Exit, string[] Trace, string[] Output, string[] Errors)
{
    /// <summary>The first way <paramref name="other"/> differs from this run, or null when it does not.</summary>
    public string? FirstDifference(RunResult other)
    {
        if (Exit != other.Exit) return $"exit {Exit} (JIT) against {other.Exit} (native); errors: {string.Join(" | ", Errors.Concat(other.Errors))}";
        return Compare("trace", Trace, other.Trace) ?? Compare("output", Output, other.Output) ?? Compare("errors", Errors, other.Errors);
    }

    private static string? Compare(string what, string[] jit, string[] native)
    {
        for (var i = 0; i < Math.Max(jit.Length, native.Length); i++)
        {
            var a = i < jit.Length ? jit[i] : "(nothing)";
            var b = i < native.Length ? native[i] : "(nothing)";
            if (a != b) return $"{what} line {i + 1}: JIT {a} / native {b}";
        }
        return null;
    }
}
