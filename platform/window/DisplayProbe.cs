using System.Runtime.InteropServices;
using Glimmerkin.Platform.Render;

namespace Glimmerkin.Platform.Window;

/// <summary>
/// Checks that an X display can be reached before the window is opened: the native window
/// library crashes the process, rather than failing, when it has no display.
/// </summary>
public static partial class DisplayProbe
{
    private static readonly TimeSpan AnswerTime = TimeSpan.FromSeconds(5);

    /// <summary>
    /// True when a window can be opened on the display named by DISPLAY (as this process sees
    /// it); otherwise <paramref name="reason"/> says why, in one line. On systems without X the
    /// check is left to the window library.
    /// </summary>
    public static bool CanOpenWindow(out string reason) => CanOpenWindow(out reason, out _);

    /// <summary>
    /// As <see cref="CanOpenWindow(out string)"/>; after a no, <paramref name="mayPassLater"/> tells
    /// whether asking again might say yes (a display is named but refused or did not answer) or
    /// nothing would change (none is named, a library is missing).
    /// </summary>
    public static bool CanOpenWindow(out string reason, out bool mayPassLater) => Check(keepOpen: false, out reason, out mayPassLater, out _);

    /// <summary>
    /// As <see cref="CanOpenWindow(out string, out bool)"/>, keeping the probe's connection open
    /// until <paramref name="held"/> is disposed (once the window has its own): an X server with no
    /// other client resets itself when its last connection closes (a plain Xvfb does), and the
    /// window's connection would wait for that reset.
    /// </summary>
    public static bool CanOpenWindow(out string reason, out bool mayPassLater, out IDisposable? held)
    {
        var ok = Check(keepOpen: true, out reason, out mayPassLater, out var open);
        held = open != IntPtr.Zero ? new HeldConnection(open) : null;
        return ok;
    }

    private static bool Check(bool keepOpen, out string reason, out bool mayPassLater, out IntPtr open)
    {
        reason = "";
        mayPassLater = false;
        open = IntPtr.Zero;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            reason = "no display: DISPLAY is not set";
            return false;
        }
        // From here on a refusal may be the display's moment (starting, busy), not its last word.
        mayPassLater = true;
        string? failure;
        try
        {
            if (IsLocal(display))
            {
                (failure, open) = Probe(display, keepOpen);
            }
            else
            {
                // A display on an unreachable host can keep the connect call waiting; do not wait with it.
                var probe = Task.Run(() => Probe(display, keepOpen));
                if (!probe.Wait(AnswerTime))
                {
                    // A connection that comes after all is closed again.
                    probe.ContinueWith(static t => Close(t.Result.Open), TaskScheduler.Default);
                    reason = $"display '{display}' did not answer within {AnswerTime.TotalSeconds:0} s";
                    return false;
                }
                (failure, open) = probe.Result;
            }
        }
        catch (Exception e) when (e is DllNotFoundException || e.InnerException is DllNotFoundException)
        {
            failure = "the X client library (libX11.so.6) is not installed";
            mayPassLater = false;
        }
        if (failure is not null)
        {
            reason = failure;
            return false;
        }
        if (!NativeLibrary.TryLoad("libGL.so.1", out _) && !NativeLibrary.TryLoad("libGLX.so.0", out _))
        {
            Close(open);
            open = IntPtr.Zero;
            reason = "no OpenGL library (libGL.so.1) is installed";
            mayPassLater = false;
            return false;
        }

        // The window library reads the process's own environment, which a managed
        // Environment.SetEnvironmentVariable does not reach: hand it the display just checked.
        if (Marshal.PtrToStringUTF8(GetEnv("DISPLAY")) != display) _ = SetEnv("DISPLAY", display, 1);
        return true;
    }

    /// <summary>":0", ":1.0", "unix:0": a socket on this machine, which answers or fails at once.</summary>
    private static bool IsLocal(string display) =>
        display.StartsWith(':') || display.StartsWith("unix:", StringComparison.Ordinal) || display.StartsWith('/');

    /// <summary>Why the display will not do, or null; with <paramref name="keepOpen"/> a display that will do stays connected (the handle returned).</summary>
    private static (string? Failure, IntPtr Open) Probe(string display, bool keepOpen)
    {
        var handle = XOpenDisplay(display);
        if (handle == IntPtr.Zero) return ($"cannot open display '{display}'", IntPtr.Zero);
        string? failure = null;
        try
        {
            if (XQueryExtension(handle, "GLX", out _, out _, out _) == 0) failure = $"display '{display}' has no OpenGL (GLX) support";
        }
        finally
        {
            if (failure is not null || !keepOpen)
            {
                _ = XCloseDisplay(handle);
                handle = IntPtr.Zero;
            }
        }
        return (failure, handle);
    }

    private static void Close(IntPtr display)
    {
        if (display != IntPtr.Zero) _ = XCloseDisplay(display);
    }

    /// <summary>The probe's connection, kept open until the window has its own.</summary>
    private sealed class HeldConnection(IntPtr display) : IDisposable
    {
        private IntPtr _display = display;

        public void Dispose()
        {
            Close(_display);
            _display = IntPtr.Zero;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport("libc", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr GetEnv(string name);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
