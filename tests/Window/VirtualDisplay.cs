using System.Diagnostics;
using System.Runtime.InteropServices;
using Glimmerkin.Platform.Window;

namespace Glimmerkin.Tests.Window;

/// <summary>
/// An X display for window tests. The process's display is $DISPLAY when it answers, otherwise a
/// virtual frame buffer (Xvfb) started for the test run, which then becomes this process's DISPLAY.
/// A display of its own is always a fresh Xvfb (where one is installed), named only to those a test
/// hands it to (the child processes it starts), so their windows and input never meet another lane's.
/// The servers started here do not reset when their last client leaves, unless asked to.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private static readonly TimeSpan StartTime = TimeSpan.FromSeconds(15);
    private readonly string? _originalDisplay = Environment.GetEnvironmentVariable("DISPLAY");
    private readonly bool _ownsEnvironment;
    private Process? _server;

    /// <summary>The process's display.</summary>
    public VirtualDisplay()
    {
        if (DisplayProbe.CanOpenWindow(out var reason))
        {
            Name = _originalDisplay;
            return;
        }
        var xvfb = FindXvfb() ?? throw new InvalidOperationException($"no display ({reason}) and no Xvfb to start one");
        Name = Start(xvfb, resets: false);
        _ownsEnvironment = true;
        Environment.SetEnvironmentVariable("DISPLAY", Name);
        if (!DisplayProbe.CanOpenWindow(out reason)) throw new InvalidOperationException($"Xvfb {Name} is up but unusable: {reason}");
    }

    private VirtualDisplay(string xvfb, bool resets) => Name = Start(xvfb, resets);

    /// <summary>
    /// A display of its own; without Xvfb, the process's display. <paramref name="resets"/>: the
    /// server resets whenever its last client leaves, as an X server does unless told otherwise.
    /// </summary>
    public static VirtualDisplay OfItsOwn(bool resets = false) =>
        FindXvfb() is { } xvfb ? new VirtualDisplay(xvfb, resets) : new VirtualDisplay();

    /// <summary>The display in use, as DISPLAY names it.</summary>
    public string? Name { get; }

    /// <summary>True under CI, where a window test that cannot get a display must fail rather than skip.</summary>
    public static bool MustRun => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));

    /// <summary>True when there is a display or an Xvfb to start one; otherwise <paramref name="reason"/> says why not.</summary>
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

    /// <summary>
    /// Starts Xvfb on a display number it picks itself (so two starting at once never race for
    /// one), and returns that display once the server says it takes connections.
    /// </summary>
    private string Start(string xvfb, bool resets)
    {
        var server = Process.Start(new ProcessStartInfo(xvfb, $"-displayfd 1 -screen 0 1280x1024x24 -nolisten tcp{(resets ? "" : " -noreset")}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        }) ?? throw new InvalidOperationException("Xvfb did not start");
        _server = server;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();

        try
        {
            // Waiting here is for another program to come up, not for app time. Its first line is
            // the number it took, written once it is ready.
            var number = server.StandardOutput.ReadLineAsync();
            if (!number.Wait(StartTime))
                throw new InvalidOperationException($"Xvfb did not come up within {StartTime.TotalSeconds:0} s");
            if (number.Result is not { } line || !int.TryParse(line.Trim(), out var n))
                throw new InvalidOperationException(server.WaitForExit(1000) ? $"Xvfb exited with code {server.ExitCode}" : $"Xvfb named no display ('{number.Result}')");
            return $":{n}";
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        if (_server is null) return;
        if (_ownsEnvironment) Environment.SetEnvironmentVariable("DISPLAY", _originalDisplay);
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
}
