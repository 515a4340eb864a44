using System.Diagnostics;

namespace Glimmerkin.Bench;

/// <summary>Runs a program to its end and times it, as a user starting it would see it.</summary>
internal static class ChildProcess
{
    /// <summary>Longest a run may take unless told otherwise; one that hangs is stopped and fails the bench.</summary>
    private static readonly TimeSpan DefaultLimit = TimeSpan.FromMinutes(2);

    /// <summary>Seconds from start to exit, with the exit code and what it wrote to standard output and error.</summary>
    public static (int Exit, double Seconds, string Err, string Out) Run(string exe, IReadOnlyList<string> args, TimeSpan? limit = null)
    {
        var wait = limit ?? DefaultLimit;
        var start = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(start)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(wait))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{Path.GetFileName(exe)} {string.Join(' ', args)} did not end within {wait.TotalMinutes:0} minutes");
        }
        var seconds = clock.Elapsed.TotalSeconds;
        return (p.ExitCode, seconds, err.Result, output.Result);
    }

    /// <summary>The program <paramref name="name"/> in <paramref name="folder"/>, or null when it has not been built there.</summary>
    public static string? Find(string folder, string name)
    {
        var path = Path.Combine(folder, OperatingSystem.IsWindows() ? name + ".exe" : name);
        return File.Exists(path) ? path : null;
    }
}
