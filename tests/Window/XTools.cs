using System.Diagnostics;
using Raylib_cs;

namespace Glimmerkin.Tests.Window;

/// <summary>The X display's own tools (xdotool, xprop), run against the test display as a person's desktop would act.</summary>
internal static class XTools
{
    private static readonly TimeSpan ToolTime = TimeSpan.FromSeconds(20);

    /// <summary>How often <see cref="FindWindow"/> asks again for a window not shown yet.</summary>
    private static readonly TimeSpan SearchInterval = TimeSpan.FromMilliseconds(20);

    /// <summary>Runs <paramref name="tool"/> and returns what it printed; a failure is the test's failure, with the tool's words.</summary>
    public static string Run(string tool, params string[] args)
    {
        var (exit, output, errors) = Exec(tool, args);
        Assert.True(exit == 0, $"{tool} {string.Join(' ', args)} failed: {errors}");
        return output;
    }

    /// <summary>
    /// The X id of the window titled <paramref name="title"/>, as soon as the display shows it: asked
    /// every few milliseconds (xdotool's own --sync waits half a second between its tries), for at most 20 s.
    /// </summary>
    public static string FindWindow(string title)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            // xdotool says 1 while no window matches.
            var (exit, output, errors) = Exec("xdotool", "search", "--name", title);
            if (exit == 0 && output.Trim().Length > 0) return output.Trim();
            Assert.True(exit is 0 or 1, $"xdotool search --name {title} failed: {errors}");
            if (watch.Elapsed > ToolTime) throw new TimeoutException($"no window titled {title} was shown within {ToolTime.TotalSeconds:0} s");
            // The pace of another program (the X server, the window's owner), not app time.
            Thread.Sleep(SearchInterval);
        }
    }

    /// <summary>
    /// The X id of this process's open window: it is given a title of its own for the search, then
    /// its usual one back. <paramref name="frame"/> runs a window frame, so the title reaches the server.
    /// </summary>
    public static string WindowId(Action frame, string title)
    {
        var unique = $"glimmerkin-test-{Guid.NewGuid():N}";
        Raylib.SetWindowTitle(unique);
        frame();
        var id = FindWindow(unique);
        Raylib.SetWindowTitle(title);
        frame();
        return id;
    }

    private static (int Exit, string Output, string Errors) Exec(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start) ?? throw new InvalidOperationException($"{tool} did not start");
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(ToolTime))
        {
            p.Kill();
            throw new TimeoutException($"{tool} {string.Join(' ', args)} did not end");
        }
        return (p.ExitCode, output.Result, errors.Result);
    }
}
