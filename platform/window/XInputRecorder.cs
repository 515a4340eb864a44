using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Glimmerkin.Platform.Window;

/// <summary>
/// Hears the X server's pointer events and key presses one by one, in order, through the RECORD
/// extension, which only listens: the window library still gets every event. The window library
/// itself only says what the pointer's state is once a frame, so a press and a release between two
/// frames (a touchpad tap) would be lost without this; and it tells of a key press without the
/// modifiers that were down with it, which a recorded key press carries. Where there is no X display with RECORD (Wayland,
/// no libXtst), <see cref="TryPrepare"/> gives null and the window keeps to the library's state.
/// </summary>
internal sealed unsafe class XInputRecorder : IDisposable
{
    /// <summary>
    /// One recorded event: its core type, its button (1 left, 4 and 5 the wheel) or key code, where
    /// the pointer was on the desktop, and the modifier state from just before it.
    /// </summary>
    public readonly record struct Recorded(byte Type, byte Button, Vector2 Root, ushort State);

    private readonly IntPtr _control;
    private readonly IntPtr _data;
    private readonly ulong _context;
    private GCHandle _self;
    private readonly List<Recorded> _pending = new();

    private XInputRecorder(IntPtr control, IntPtr data, ulong context)
    {
        _control = control;
        _data = data;
        _context = context;
    }

    /// <summary>
    /// Lets Xlib be used from more than one thread (its connections each from one at a time), as
    /// a worker makes the recorder ready while the window library opens the window. Xlib from 1.8
    /// does this itself; an older one needs it before its first connection. Where there is no Xlib,
    /// nothing is done (the display check says so).
    /// </summary>
    public static void AllowWorkers()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = XRecordNative.XInitThreads();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    /// <summary>
    /// Connects to the display DISPLAY names and makes the record context, which hears nothing
    /// until <see cref="Listen"/>; or returns null (with the reason) where that cannot be done.
    /// These are the round trips to the server: a worker may make them.
    /// </summary>
    public static XInputRecorder? TryPrepare(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            reason = "no X display";
            return null;
        }
        IntPtr control = IntPtr.Zero, data = IntPtr.Zero;
        try
        {
            control = XRecordNative.XOpenDisplay(IntPtr.Zero);
            data = XRecordNative.XOpenDisplay(IntPtr.Zero);
            if (control == IntPtr.Zero || data == IntPtr.Zero) { reason = "the X display did not answer"; return Discard(control, data); }
            if (XRecordNative.XRecordQueryVersion(control, out _, out _) == 0) { reason = "the X server has no RECORD extension"; return Discard(control, data); }

            var range = XRecordNative.XRecordAllocRange();
            if (range == IntPtr.Zero) { reason = "no memory for a record range"; return Discard(control, data); }
            Marshal.WriteByte(range, XRecordNative.DeviceEventsOffset, XRecordNative.KeyPress);
            Marshal.WriteByte(range, XRecordNative.DeviceEventsOffset + 1, XRecordNative.MotionNotify);
            var clients = XRecordNative.AllClients;
            var context = XRecordNative.XRecordCreateContext(control, 0, &clients, 1, &range, 1);
            XRecordNative.XFree(range);
            if (context == 0) { reason = "the X server refused a record context"; return Discard(control, data); }
            // The data connection must see the context the control connection made.
            XRecordNative.XSync(control, 0);
            return new XInputRecorder(control, data, context);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = $"the X libraries could not be loaded ({e.Message})";
            return Discard(control, data);
        }
    }

    /// <summary>
    /// Starts hearing: events from here on are recorded, none from before. It sends one request
    /// and waits for no answer. False (with the reason, and the recorder disposed) when the server would not start.
    /// </summary>
    public bool Listen(out string reason)
    {
        reason = "";
        if (_self.IsAllocated) return true;
        _self = GCHandle.Alloc(this);
        if (XRecordNative.XRecordEnableContextAsync(_data, _context, &OnRecorded, GCHandle.ToIntPtr(_self)) != 0) return true;
        reason = "the X server did not start recording";
        Dispose();
        return false;
    }

    private static XInputRecorder? Discard(IntPtr control, IntPtr data)
    {
        if (control != IntPtr.Zero) XRecordNative.XCloseDisplay(control);
        if (data != IntPtr.Zero) XRecordNative.XCloseDisplay(data);
        return null;
    }

    /// <summary>The X key codes of <paramref name="keysyms"/> on this display (0 for one it has no key for).</summary>
    public byte[] KeyCodesOf(IReadOnlyList<ulong> keysyms)
    {
        var codes = new byte[keysyms.Count];
        for (var i = 0; i < codes.Length; i++) codes[i] = XRecordNative.XKeysymToKeycode(_control, (nuint)keysyms[i]);
        return codes;
    }

    /// <summary>The events recorded since the last call, in the order they happened. Does not block.</summary>
    public IReadOnlyList<Recorded> Take()
    {
        _pending.Clear();
        XRecordNative.XRecordProcessReplies(_data);
        return _pending;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRecorded(IntPtr closure, IntPtr intercepted)
    {
        try
        {
            // XRecordInterceptData: category at byte 24, data at 32, data_len (in 4-byte units) at 40.
            var category = Marshal.ReadInt32(intercepted, 24);
            var data = Marshal.ReadIntPtr(intercepted, 32);
            var length = Marshal.ReadInt64(intercepted, 40) * 4;
            if (category != XRecordNative.FromServer || data == IntPtr.Zero || length < 32) return;
            if (GCHandle.FromIntPtr(closure).Target is not XInputRecorder self) return;
            var type = (byte)(Marshal.ReadByte(data, 0) & 0x7f);
            // Key presses and pointer events; a key's release tells nothing the window library does not.
            if (type is not XRecordNative.KeyPress and (< XRecordNative.ButtonPress or > XRecordNative.MotionNotify)) return;
            // A wire event: detail at 1, the root position at 20 and 22 (16-bit, signed), the state at 28.
            var root = new Vector2(Marshal.ReadInt16(data, 20), Marshal.ReadInt16(data, 22));
            self._pending.Add(new Recorded(type, Marshal.ReadByte(data, 1), root, (ushort)Marshal.ReadInt16(data, 28)));
        }
        finally
        {
            XRecordNative.XRecordFreeData(intercepted);
        }
    }

    private bool _disposed;

    /// <summary>The connections are closed.</summary>
    public bool IsDisposed => Volatile.Read(ref _disposed);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_self.IsAllocated)
        {
            XRecordNative.XRecordDisableContext(_control, _context);
            XRecordNative.XSync(_control, 0);
        }
        XRecordNative.XRecordFreeContext(_control, _context);
        XRecordNative.XCloseDisplay(_data);
        XRecordNative.XCloseDisplay(_control);
        if (_self.IsAllocated) _self.Free();
    }
}
