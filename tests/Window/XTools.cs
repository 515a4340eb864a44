using System.Diagnostics;
using Raylib_cs;

namespace Glimmerkin.Tests.Window;

/// <summary>The X display's own tools (xdotool, xprop), run against the test display as a person's desktop would act.</summary>
internal static class XTools
{
    /// <summary>Runs <paramref name="tool"/> and returns what it printed; a failure is the test's failure, with the tool's words.</summary>
    public static string Run(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start) ?? throw new InvalidOperationException($"{tool} did not start");
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(20)))
        {
            p.Kill();
            throw new TimeoutException($"{tool} {string.Join(' ', args)} did not end");
        }
        Assert.True(p.ExitCode == 0, $"{tool} {string.Join(' ', args)} failed: {errors.Result}");
        return output.Result;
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
        var id = Run("xdotool", "search", "--sync", "--name", unique).Trim();
        Raylib.SetWindowTitle(title);
        frame();
        return id;
    }
}
