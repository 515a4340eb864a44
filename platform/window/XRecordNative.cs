using System.Runtime.InteropServices;

namespace Glimmerkin.Platform.Window;

/// <summary>The few Xlib and RECORD-extension calls the window's input recorder makes (libX11, libXtst).</summary>
internal static unsafe partial class XRecordNative
{
    private const string X11 = "libX11.so.6";
    private const string Xtst = "libXtst.so.6";

    /// <summary>Record the events of every client (XRecordAllClients).</summary>
    public const ulong AllClients = 3;
    /// <summary>An intercepted datum that came from the server (XRecordFromServer).</summary>
    public const int FromServer = 0;

    // Core event types, as the first byte of a wire event.
    public const byte KeyPress = 2;
    /// <summary>The Shift bit of an event's modifier state.</summary>
    public const ushort ShiftMask = 1;
    public const byte ButtonPress = 4;
    public const byte ButtonRelease = 5;
    public const byte MotionNotify = 6;

    /// <summary>Where device_events sits in an XRecordRange (first, last: two bytes).</summary>
    public const int DeviceEventsOffset = 18;

    [LibraryImport(X11)] public static partial int XInitThreads();
    [LibraryImport(X11)] public static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport(X11)] public static partial int XCloseDisplay(IntPtr display);
    [LibraryImport(X11)] public static partial int XSync(IntPtr display, int discard);
    [LibraryImport(X11)] public static partial int XFree(IntPtr data);
    [LibraryImport(X11)] public static partial byte XKeysymToKeycode(IntPtr display, nuint keysym);

    [LibraryImport(Xtst)] public static partial int XRecordQueryVersion(IntPtr display, out int major, out int minor);
    [LibraryImport(Xtst)] public static partial IntPtr XRecordAllocRange();
    [LibraryImport(Xtst)] public static partial ulong XRecordCreateContext(IntPtr display, int datumFlags, ulong* clients, int clientCount, IntPtr* ranges, int rangeCount);
    [LibraryImport(Xtst)] public static partial int XRecordEnableContextAsync(IntPtr display, ulong context, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void> callback, IntPtr closure);
    [LibraryImport(Xtst)] public static partial void XRecordProcessReplies(IntPtr display);
    [LibraryImport(Xtst)] public static partial int XRecordDisableContext(IntPtr display, ulong context);
    [LibraryImport(Xtst)] public static partial int XRecordFreeContext(IntPtr display, ulong context);
    [LibraryImport(Xtst)] public static partial void XRecordFreeData(IntPtr data);
}
