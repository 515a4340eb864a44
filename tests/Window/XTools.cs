using System.Diagnostics;
using System.Runtime.InteropServices;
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

    /// <summary>
    /// Asks the window <paramref name="windowId"/> to close, as a window manager does when its close
    /// button is pressed (a WM_DELETE_WINDOW message); the test display has no window manager to press.
    /// </summary>
    public static void AskToClose(string windowId)
    {
        var display = XOpenDisplay(null);
        Assert.True(display != IntPtr.Zero, "the display could not be opened to close the window");
        try
        {
            var message = new ClientMessage
            {
                Type = ClientMessageType,
                Window = ulong.Parse(windowId, System.Globalization.CultureInfo.InvariantCulture),
                MessageType = XInternAtom(display, "WM_PROTOCOLS", false),
                Format = 32,
                Data0 = (long)XInternAtom(display, "WM_DELETE_WINDOW", false),
            };
            Assert.NotEqual(0, XSendEvent(display, message.Window, false, 0, ref message));
            XFlush(display);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    private const int ClientMessageType = 33;

    /// <summary>An XClientMessageEvent as libX11 lays it out on 64-bit Linux, in the XEvent union's 192 bytes.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct ClientMessage
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(32)] public ulong Window;
        [FieldOffset(40)] public ulong MessageType;
        [FieldOffset(48)] public int Format;
        [FieldOffset(56)] public long Data0;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string? name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XSendEvent(IntPtr display, ulong window, bool propagate, long eventMask, ref ClientMessage message);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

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
