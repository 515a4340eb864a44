using System.Diagnostics;
using System.Runtime.InteropServices;
using Glimmerkin.Platform.Window;

namespace Glimmerkin.Tests.Window;

/// <summary>
/// The X display the window tests draw on: $DISPLAY when it answers, otherwise a virtual
/// frame buffer (Xvfb) started for the test run on a free display number and stopped after it.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private static readonly TimeSpan StartTime = TimeSpan.FromSeconds(15);
    private readonly string? _originalDisplay = Environment.GetEnvironmentVariable("DISPLAY");
    private Process? _server;

    public VirtualDisplay()
    {
        if (DisplayProbe.CanOpenWindow(out var reason))
        {
            Name = _originalDisplay;
            return;
        }
        var xvfb = FindXvfb() ?? throw new InvalidOperationException($"no display ({reason}) and no Xvfb to start one");
        var number = FreeDisplayNumber();
        _server = Process.Start(new ProcessStartInfo(xvfb, $":{number} -screen 0 1280x1024x24 -nolisten tcp")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        }) ?? throw new InvalidOperationException("Xvfb did not start");
        _server.OutputDataReceived += (_, _) => { };
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginOutputReadLine();
        _server.BeginErrorReadLine();

        // Waiting here is for another program to come up, not for app time.
        var socket = $"/tmp/.X11-unix/X{number}";
        var watch = Stopwatch.StartNew();
        while (!File.Exists(socket))
        {
            if (_server.HasExited) throw new InvalidOperationException($"Xvfb :{number} exited with code {_server.ExitCode}");
            if (watch.Elapsed > StartTime) throw new InvalidOperationException($"Xvfb :{number} did not come up within {StartTime.TotalSeconds:0} s");
            Thread.Sleep(20);
        }
        Name = $":{number}";
        Environment.SetEnvironmentVariable("DISPLAY", Name);
        if (!DisplayProbe.CanOpenWindow(out reason)) throw new InvalidOperationException($"Xvfb {Name} is up but unusable: {reason}");
    }

    /// <summary>The display in use, as DISPLAY names it.</summary>
    public string? Name { get; }

    /// <summary>True when there is a display or an Xvfb to start one; otherwise <paramref name="reason"/> says why not.</summary>
    /// <summary>True under CI, where a window test that cannot get a display must fail rather than skip.</summary>
    public static bool MustRun => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));

    public static bool CanProvide(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux())
        {
            reason = "window tests run on Linux (X11 or Xvfb)";
            return false;
        }
        if (!string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY")) || FindXvfb() is not null) return true;
        reason = "no X display: DISPLAY is not set and Xvfb is not installed (apt-get install xvfb xauth libgl1-mesa-dri libglx-mesa0)";
        return false;
    }

    public void Dispose()
    {
        if (_server is null) return;
        Environment.SetEnvironmentVariable("DISPLAY", _originalDisplay);
        try
        {
            // Asked politely, the server removes its socket and lock file; a kill would leave them.
            if (!_server.HasExited && (Terminate(_server.Id, 15) != 0 || !_server.WaitForExit(5000)))
            {
                _server.Kill();
                _server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        _server.Dispose();
        _server = null;
    }

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Terminate(int pid, int signal);

    private static string? FindXvfb() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, "Xvfb"))
            .FirstOrDefault(File.Exists);

    private static int FreeDisplayNumber()
    {
        for (var n = 90 + Environment.ProcessId % 100; n < 400; n++)
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}")) return n;
        throw new InvalidOperationException("no free X display number");
    }
}
