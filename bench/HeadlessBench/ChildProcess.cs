using System.Diagnostics;
using System.Runtime.InteropServices;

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

    /// <summary>
    /// As <see cref="Run"/>, with the CPU seconds (user and system) the program and what it waited
    /// for spent, as the system counts them for the children this process has reaped. Runs one
    /// at a time, as the bench's are, so the count's growth is this run's.
    /// </summary>
    public static (int Exit, double Seconds, double CpuSeconds) RunCounted(string exe, IReadOnlyList<string> args)
    {
        var before = ChildrenCpuSeconds();
        var run = Run(exe, args);
        var cpu = ChildrenCpuSeconds() - before;
        return (run.Exit, run.Seconds, double.IsNaN(cpu) ? double.NaN : cpu);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeValue { public long Seconds; public long Microseconds; }

    // struct rusage: two timevals, then fourteen longs (144 bytes in all).
    [StructLayout(LayoutKind.Sequential, Size = 144)]
    private struct ResourceUse
    {
        public TimeValue User;
        public TimeValue System;
    }

    [DllImport("libc", EntryPoint = "getrusage")]
    private static extern int GetResourceUse(int who, out ResourceUse use);

    /// <summary>CPU seconds of the children reaped so far (NaN where the system cannot say).</summary>
    private static double ChildrenCpuSeconds()
    {
        const int children = -1;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return double.NaN;
        if (GetResourceUse(children, out var use) != 0) return double.NaN;
        return use.User.Seconds + use.User.Microseconds / 1e6 + use.System.Seconds + use.System.Microseconds / 1e6;
    }

    /// <summary>The program <paramref name="name"/> in <paramref name="folder"/>, or null when it has not been built there.</summary>
    public static string? Find(string folder, string name)
    {
        var path = Path.Combine(folder, OperatingSystem.IsWindows() ? name + ".exe" : name);
        return File.Exists(path) ? path : null;
    }
}
