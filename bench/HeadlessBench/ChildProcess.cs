using System.Diagnostics;

namespace Glimmerkin.Bench;

/// <summary>Runs a program to its end and times it, as a user starting it would see it.</summary>
internal static class ChildProcess
{
    /// <summary>Seconds from start to exit, with the exit code and what it wrote to standard error.</summary>
    public static (int Exit, double Seconds, string Err) Run(string exe, IReadOnlyList<string> args)
    {
        var start = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(start)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        p.WaitForExit();
        var seconds = clock.Elapsed.TotalSeconds;
        output.Wait();
        return (p.ExitCode, seconds, err.Result);
    }

    /// <summary>The program <paramref name="name"/> in <paramref name="folder"/>, or null when it has not been built there.</summary>
    public static string? Find(string folder, string name)
    {
        var path = Path.Combine(folder, OperatingSystem.IsWindows() ? name + ".exe" : name);
        return File.Exists(path) ? path : null;
    }
}
