using System.Diagnostics;

namespace Glimmerkin.Tests.Support;

/// <summary>Named pipes for tests of files that are not plain files: opening one to read blocks until a writer comes.</summary>
public static class Fifo
{
    /// <summary>Makes a named pipe at <paramref name="path"/> (with the system's mkfifo).</summary>
    public static string Make(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { path } })!;
        if (!mkfifo.WaitForExit(TimeSpan.FromSeconds(10)) || mkfifo.ExitCode != 0)
            throw new InvalidOperationException($"mkfifo {path} failed");
        return path;
    }
}
