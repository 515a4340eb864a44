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
    public static bool CanOpenWindow(out string reason, out bool mayPassLater)
    {
        using var held = Hold(out reason, out mayPassLater);
        return held is not null;
    }

    /// <summary>
    /// As <see cref="CanOpenWindow(out string, out bool)"/>, keeping the probe's connection open: null
    /// when no window can be opened. An X server that was not told otherwise (-noreset) resets when
    /// its last client leaves and turns away a client connecting in that moment, so the connection
    /// is held until the window library has connected on its own, then disposed.
    /// </summary>
    public static DisplayConnection? Hold(out string reason, out bool mayPassLater)
    {
        reason = "";
        mayPassLater = false;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new DisplayConnection(IntPtr.Zero);

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            reason = "no display: DISPLAY is not set";
            return null;
        }
        // From here on a refusal may be the display's moment (starting, busy), not its last word.
        mayPassLater = true;
        (string? Failure, DisplayConnection? Connection) probed;
        try
        {
            if (IsLocal(display))
            {
                probed = Probe(display);
            }
            else
            {
                // A display on an unreachable host can keep the connect call waiting; do not wait with it.
                var probe = Task.Run(() => Probe(display));
                if (!probe.Wait(AnswerTime))
                {
                    // Should it answer after all, its connection is let go there and then.
                    _ = probe.ContinueWith(t => t.Result.Connection?.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
                    reason = $"display '{display}' did not answer within {AnswerTime.TotalSeconds:0} s";
                    return null;
                }
                probed = probe.Result;
            }
        }
        catch (Exception e) when (e is DllNotFoundException || e.InnerException is DllNotFoundException)
        {
            probed = ("the X client library (libX11.so.6) is not installed", null);
            mayPassLater = false;
        }
        if (probed.Failure is not null)
        {
            reason = probed.Failure;
            return null;
        }
        var connection = probed.Connection!;
        if (!NativeLibrary.TryLoad("libGL.so.1", out _) && !NativeLibrary.TryLoad("libGLX.so.0", out _))
        {
            connection.Dispose();
            reason = "no OpenGL library (libGL.so.1) is installed";
            mayPassLater = false;
            return null;
        }

        // The window library reads the process's own environment, which a managed
        // Environment.SetEnvironmentVariable does not reach: hand it the display just checked.
        if (Marshal.PtrToStringUTF8(GetEnv("DISPLAY")) != display) _ = SetEnv("DISPLAY", display, 1);
        return connection;
    }

    /// <summary>":0", ":1.0", "unix:0": a socket on this machine, which answers or fails at once.</summary>
    private static bool IsLocal(string display) =>
        display.StartsWith(':') || display.StartsWith("unix:", StringComparison.Ordinal) || display.StartsWith('/');

    /// <summary>A failure, or the open connection to a display that has OpenGL.</summary>
    private static (string? Failure, DisplayConnection? Connection) Probe(string display)
    {
        var handle = XOpenDisplay(display);
        if (handle == IntPtr.Zero) return ($"cannot open display '{display}'", null);
        if (XQueryExtension(handle, "GLX", out _, out _, out _) != 0) return (null, new DisplayConnection(handle));
        _ = XCloseDisplay(handle);
        return ($"display '{display}' has no OpenGL (GLX) support", null);
    }

    /// <summary>Closes a connection <see cref="Hold"/> opened.</summary>
    internal static void Close(IntPtr handle) => _ = XCloseDisplay(handle);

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
