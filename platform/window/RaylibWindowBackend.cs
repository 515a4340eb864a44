using System.Diagnostics;
using System.Numerics;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Host;
using Glimmerkin.Platform.Render;
using Glimmerkin.Platform.Wiring;
using Raylib_cs;

namespace Glimmerkin.Platform.Window;

/// <summary>
/// The desktop window that shows the emulated phone: portrait, resizable, titled with the
/// product name. Each frame it hands the window's input to the engine in canvas pixels,
/// runs the engine's frame and shows what was drawn, paced by the engine's target frame rate
/// (<see cref="FramePacer"/>: each frame ends at its deadline, drawn or not).
/// A frame that changes nothing on screen is not drawn: the window only takes its input and waits.
/// One window per process.
/// </summary>
public sealed class RaylibWindowBackend : IWindowBackend
{
    /// <summary>Frame rate used when the app has not asked for one (target -1).</summary>
    public const int DefaultFrameRate = 60;

    private const string FontAsset = "fonts/DejaVuSans.ttf";
    private const string IconAsset = "icon.png";

    /// <summary>
    /// Longest a picture stays on screen without being drawn again. The window library tells of
    /// no exposure, so a window uncovered on a display that keeps no copy of it is repainted by this.
    /// </summary>
    public const double RepaintAfterSeconds = 0.5;

    private readonly DeviceProfile? _profile;
    private readonly Stopwatch _pace = Stopwatch.StartNew();
    private RaylibRenderer? _renderer;
    private int _appliedFrameRate;
    private bool _focused = true;
    private bool _minimized;
    private readonly FramePacer _pacer = new();
    private double _lastDrawn;
    private string? _dataFolder;
    private Action<string>? _log;

    /// <summary>Uses the device profile the host registered, or the one named by the host's options.</summary>
    public RaylibWindowBackend() { }

    /// <summary>Shows <paramref name="profile"/> whatever the host's options say.</summary>
    public RaylibWindowBackend(DeviceProfile profile) { _profile = profile; }

    public DeviceProfile? Profile { get; private set; }
    public RaylibRenderer? Renderer => _renderer;
    public bool IsOpen => _renderer is not null;

    /// <summary>True when this process already has a window; a window library that cannot be loaded means no window at all.</summary>
    private static bool WindowAlreadyOpen()
    {
        try
        {
            return Raylib.IsWindowReady();
        }
        catch (DllNotFoundException e)
        {
            throw new WindowUnavailableException($"the window library could not be loaded: {e.Message}");
        }
    }

    public IRenderer Open(HostContext host)
    {
        if (_renderer is not null) return _renderer;
        var profile = _profile ?? host.Services.TryGet<DeviceProfile>() ?? DeviceProfiles.Find(host.Options.Device);
        // Before any worker starts: the process's environment is changed for the window library's
        // start, and put back once the window is open (or when it fails to open).
        using var compose = ComposeTable.LeftEmptyWhileOpening();
        // Before the first connection to the display: the recorder's worker uses Xlib beside the window library.
        XInputRecorder.AllowWorkers();
        // Loaded while the display check waits for the display, the graphics driver is there when the context is made.
        compose.Outlives(DriverPreload.Start());
        // The probe's connection stays open until the window library has its own (see DisplayProbe.Hold).
        using var probed = ProbeDisplay();
        if (WindowAlreadyOpen()) throw new InvalidOperationException("a window is already open in this process");

        // The font is rasterised on a worker while the window opens; only the upload waits for the window.
        var font = GlyphAtlas.Prepare(Path.Combine(host.AssetsFolder, FontAsset), RaylibRenderer.FontBaseSize);
        var icon = Task.Run(() => LoadIcon(Path.Combine(host.AssetsFolder, IconAsset)));
        // So are the pictures of the scene the run starts on: the first frame then only uploads them.
        var pictures = PictureDecodes.Start(() => FirstScenePictures(host));
        // And the input recorder's connections to the display; it starts hearing once the window is open.
        var recording = RecorderStart.Begin(RecordedKeys);
        try
        {
            InitWindow(profile, host.Runtime.App.ProductName);
        }
        catch (DllNotFoundException e)
        {
            GlyphAtlas.Discard(font);
            DiscardIcon(icon);
            pictures.Dispose();
            recording.Discard();
            throw new WindowUnavailableException($"the window library could not be loaded: {e.Message}");
        }
        catch
        {
            GlyphAtlas.Discard(font);
            DiscardIcon(icon);
            pictures.Dispose();
            recording.Discard();
            throw;
        }

        try
        {
            // The system back key of the phone is Escape: it must not close the window.
            Raylib.SetExitKey(KeyboardKey.Null);
            Place(profile, host);
            _recorder = recording.Take(out _recordedKeys, out var noRecord);
            // The library has started and so has the recorder: the compose file is named as before.
            compose.Dispose();
            if (_recorder is null) host.Runtime.Log.Write($"Window input: only the window library's state once a frame ({noRecord}); a press and a release between two frames may be lost.");
            // The icon is no part of the picture: it goes to the window system once the first frame is shown.
            _icon = icon;
            ApplyFrameRate(host.Runtime.Clock.TargetFrameRate);
            var safe = profile.SafeAreaIsWholeScreen ? (RectF?)null : profile.SafeAreaOnCanvas;
            _renderer = new RaylibRenderer(profile.CanvasSize, GlyphAtlas.FromPrepared(font), safe, pictures);
        }
        catch
        {
            GlyphAtlas.Discard(font);
            DiscardIcon(icon);
            _icon = null;
            pictures.Dispose();
            recording.Discard();
            _recorder?.Dispose();
            _recorder = null;
            _recordedKeys = null;
            Raylib.CloseWindow();
            throw;
        }
        Profile = profile;
        _focused = true;
        // A display is present: the phone's "Copy to clipboard" reaches the host's clipboard.
        host.Services.Set<IHostClipboard>(new RaylibClipboard());
        return _renderer;
    }

    public void Run(HostContext host, Action<double> runFrame, Func<bool> shouldStop)
    {
        var renderer = _renderer ?? throw new InvalidOperationException("the window is not open");
        var runtime = host.Runtime;
        var watch = Stopwatch.StartNew();
        var last = TimeSpan.Zero;
        var first = true;
        while (!Raylib.WindowShouldClose() && !shouldStop())
        {
            ApplyFrameRate(runtime.Clock.TargetFrameRate);
            var now = watch.Elapsed;
            // The first frame has nothing to measure from: it counts as one frame at the target rate.
            var seconds = first ? 1.0 / _appliedFrameRate : (now - last).TotalSeconds;
            last = now;
            first = false;
            Frame(renderer, runtime, runFrame, seconds);
        }
    }

    /// <summary>Runs one window frame: input, <paramref name="runFrame"/>, present. For tests and tools that drive the window themselves.</summary>
    public void Step(HostContext host, Action<double> runFrame, double seconds)
    {
        var renderer = _renderer ?? throw new InvalidOperationException("the window is not open");
        ApplyFrameRate(host.Runtime.Clock.TargetFrameRate);
        Frame(renderer, host.Runtime, runFrame, seconds);
    }

    private void Frame(RaylibRenderer renderer, Runtime runtime, Action<double> runFrame, double seconds)
    {
        if (_icon is { IsCompleted: true } icon && renderer.FramesDrawn > 0)
        {
            _icon = null;
            SetIcon(icon);
        }
        QueueInput(runtime);
        runFrame(seconds);
        if (_pace.Elapsed.TotalSeconds - _lastDrawn >= RepaintAfterSeconds) renderer.RequestRedraw();
        var drawn = renderer.Present();
        if (drawn) _lastDrawn = _pace.Elapsed.TotalSeconds;
        // Every frame, drawn or not, ends when it is due (the window library is told to wait for none).
        _pacer.EndFrame(_appliedFrameRate);
        // Only the library's drawn frame takes the window's input on its own.
        if (!drawn) Raylib.PollInputEvents();
    }

    /// <summary>Resizes the window (in screen pixels, no smaller than its minimum); the next frame is drawn at the new size.</summary>
    public void Resize(int width, int height)
    {
        if (_renderer is null) return;
        Raylib.SetWindowSize(Math.Max(width, MinimumSize.Width), Math.Max(height, MinimumSize.Height));
    }

    /// <summary>The smallest the window may be made; the window system is told it as the window's size hint.</summary>
    public (int Width, int Height) MinimumSize { get; private set; }

    public void Close()
    {
        if (_renderer is null) return;
        KeepPlacement();
        _recorder?.Dispose();
        _recorder = null;
        _recordedKeys = null;
        if (_icon is not null) DiscardIcon(_icon);
        _icon = null;
        _heardPresses.Clear();
        _pointerDown = false;
        _renderer.Dispose();
        _renderer = null;
        _appliedFrameRate = 0;
        Raylib.CloseWindow();
    }

    // ---------------------------------------------------------------- per frame

    private void QueueInput(Runtime runtime)
    {
        var input = runtime.Input;
        var recorded = _recorder?.Take();
        if (recorded is not null) Hear(recorded);
        QueueKeys(input);
        var fit = _renderer!.CurrentFit();
        if (recorded is not null) QueueRecordedPointer(input, fit, recorded);
        else QueueLibraryPointer(input, fit);

        var focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            runtime.SetFocus(focused);
            // Raised or lowered, the window may have been covered: draw it whole again.
            _renderer.RequestRedraw();
        }
        var minimized = Raylib.IsWindowMinimized();
        if (minimized != _minimized)
        {
            _minimized = minimized;
            _renderer.RequestRedraw();
        }
        if (!minimized) KeepMinimumSize();
    }

    /// <summary>
    /// The minimum is only a hint to the window system: with no window manager (or one that
    /// ignores it) another program can make the window smaller. It is put back to the minimum.
    /// </summary>
    private void KeepMinimumSize()
    {
        var (minW, minH) = MinimumSize;
        var (w, h) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (w <= 0 || h <= 0 || (w >= minW && h >= minH)) return;
        Raylib.SetWindowSize(Math.Max(w, minW), Math.Max(h, minH));
    }

    /// <summary>
    /// Keys held from before that came up, then the keys that went down in their order (the
    /// library keeps a queue of presses); a key tapped between two frames goes down and at once up
    /// again. Each press carries the modifiers the X server recorded with it, where it did; else
    /// those the queue holds. The library does not say when a tapped Shift came up, only that it
    /// did: it comes up after the frame's other keys, so a quick Shift+Tab is Tab with Shift held.
    /// </summary>
    private void QueueKeys(InputState input)
    {
        foreach (var (windowKey, key) in KeyMap.Pairs)
            if (Raylib.IsKeyReleased(windowKey)) input.QueueKeyUp(key);
        var shiftTapped = false;
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            foreach (var (windowKey, key) in KeyMap.Pairs)
            {
                if ((int)windowKey != k) continue;
                input.QueueKeyDown(key, HeardModifiers(key));
                if (Raylib.IsKeyDown(windowKey)) continue;
                if (key == Key.Shift) shiftTapped = true;
                else input.QueueKeyUp(key);
            }
        if (shiftTapped) input.QueueKeyUp(Key.Shift);
    }

    /// <summary>
    /// Keeps the recorded presses of the engine's keys until the library tells of them: the record
    /// is often read a frame before the library takes the same press from its own connection.
    /// </summary>
    private void Hear(IReadOnlyList<XInputRecorder.Recorded> recorded)
    {
        _heardFrame++;
        // A press the library never told of (typed into another window) is not kept for long.
        _heardPresses.RemoveAll(p => _heardFrame - p.Frame > HeardForFrames);
        foreach (var r in recorded)
            if (r.Type == XRecordNative.KeyPress && _recordedKeys!.TryGetValue(r.Button, out var key))
                _heardPresses.Add((key, (r.State & XRecordNative.ShiftMask) != 0 ? KeyModifiers.Shift : KeyModifiers.None, _heardFrame));
        if (_heardPresses.Count > HeardPressesKept) _heardPresses.RemoveRange(0, _heardPresses.Count - HeardPressesKept);
    }

    /// <summary>The modifiers of the oldest kept press of <paramref name="key"/>, which it uses up; null when none was recorded.</summary>
    private KeyModifiers? HeardModifiers(Key key)
    {
        var at = _heardPresses.FindIndex(p => p.Key == key);
        if (at < 0) return null;
        var modifiers = _heardPresses[at].Modifiers;
        _heardPresses.RemoveAt(at);
        return modifiers;
    }

    /// <summary>The engine's key for each X key code of this display that one of its keys has.</summary>
    private static Dictionary<byte, Key> RecordedKeys(XInputRecorder recorder)
    {
        var codes = recorder.KeyCodesOf(KeyMap.XKeysyms.Select(p => p.Keysym).ToArray());
        var keys = new Dictionary<byte, Key>();
        for (var i = 0; i < codes.Length; i++)
            if (codes[i] != 0) keys.TryAdd(codes[i], KeyMap.XKeysyms[i].Engine);
        return keys;
    }

    private const int HeardForFrames = 10;
    private const int HeardPressesKept = 64;
    private Dictionary<byte, Key>? _recordedKeys;
    private readonly List<(Key Key, KeyModifiers Modifiers, long Frame)> _heardPresses = new();
    private long _heardFrame;

    /// <summary>The pointer as the library sees it once a frame: a press and a release between two frames are lost here.</summary>
    private static void QueueLibraryPointer(InputState input, CanvasFit fit)
    {
        var pointer = fit.ToCanvas(Raylib.GetMousePosition());
        input.QueuePointerMove(pointer);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.QueuePointerDown(pointer);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.QueuePointerUp(pointer);
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) input.QueueWheel(wheel);
    }

    /// <summary>
    /// The pointer event by event, as the X server recorded it. A press is ours when it lands on
    /// the window while the pointer is over it (no other window covers that spot); its release is
    /// ours wherever it happens, as are the moves in between. A move no record shows (the pointer
    /// warped by a program) still reaches the app.
    /// </summary>
    private void QueueRecordedPointer(InputState input, CanvasFit fit, IReadOnlyList<XInputRecorder.Recorded> recorded)
    {
        var origin = Raylib.GetWindowPosition();
        var size = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var overWindow = Raylib.IsCursorOnScreen();
        var moved = false;
        foreach (var r in recorded)
        {
            var local = r.Root - origin;
            var inside = local.X >= 0 && local.Y >= 0 && local.X < size.X && local.Y < size.Y && overWindow;
            var at = fit.ToCanvas(local);
            switch (r.Type)
            {
                case XRecordNative.MotionNotify when _pointerDown || inside:
                    input.QueuePointerMove(at);
                    moved = true;
                    break;
                case XRecordNative.ButtonPress when r.Button == 1 && inside:
                    _pointerDown = true;
                    input.QueuePointerDown(at);
                    break;
                case XRecordNative.ButtonRelease when r.Button == 1 && _pointerDown:
                    _pointerDown = false;
                    input.QueuePointerUp(at);
                    break;
                case XRecordNative.ButtonPress when r.Button is >= 4 and <= 7 && inside:
                    input.QueuePointerMove(at);
                    // Buttons 4 and 5 are the wheel turned away from and towards the user, 6 and 7 sideways.
                    input.QueueWheel(r.Button switch { 4 => new Vector2(0, 1), 5 => new Vector2(0, -1), 6 => new Vector2(1, 0), _ => new Vector2(-1, 0) });
                    break;
            }
        }
        var library = Raylib.GetMousePosition();
        if (!moved && library != _libraryPointer) input.QueuePointerMove(fit.ToCanvas(library));
        _libraryPointer = library;
    }

    private XInputRecorder? _recorder;
    private bool _pointerDown;
    private Vector2 _libraryPointer;

    private void ApplyFrameRate(int target)
    {
        var rate = target > 0 ? target : DefaultFrameRate;
        if (rate == _appliedFrameRate) return;
        // The pacer holds the rate: the library's own wait counts from the end of its last frame
        // and sleeps whole milliseconds, so its frames drift late.
        Raylib.SetTargetFPS(0);
        _appliedFrameRate = rate;
    }

    // ---------------------------------------------------------------- opening

    /// <summary>How many times the display is probed, and the window created, before the window counts as unavailable.</summary>
    public const int OpenAttempts = 2;

    /// <summary>How long to wait before the second attempt: a display that is starting or busy may refuse a connection for a moment.</summary>
    private static readonly TimeSpan RetryDelay = TimeSpan.FromMilliseconds(250);

    /// <summary>
    /// Checks the display before the window library is let near it (it crashes rather than fails
    /// without one); the check's connection is returned open, for the caller to hold while the window opens.
    /// </summary>
    private static DisplayConnection ProbeDisplay()
    {
        for (var attempt = 1; ; attempt++)
        {
            if (DisplayProbe.Hold(out var reason, out var mayPassLater) is { } held) return held;
            // No display named, or no library: asking again gives the same answer.
            if (attempt >= OpenAttempts || !mayPassLater) throw new WindowUnavailableException(reason);
            Thread.Sleep(RetryDelay);
        }
    }

    /// <summary>Creates the window; a failed creation is tried once more (with the display probed again) before it counts.</summary>
    private static void InitWindow(DeviceProfile profile, string title)
    {
        for (var attempt = 1; ; attempt++)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(profile.WindowWidth, profile.WindowHeight, title);
            if (Raylib.IsWindowReady()) return;
            if (attempt >= OpenAttempts)
                throw new WindowUnavailableException($"the window could not be created (tried {OpenAttempts} times)");
            Thread.Sleep(RetryDelay);
            if (!DisplayProbe.CanOpenWindow(out var reason)) throw new WindowUnavailableException(reason);
        }
    }

    /// <summary>Sets the smallest size, then the last size and position when there are any (see <see cref="WindowPlacement"/>).</summary>
    private void Place(DeviceProfile profile, HostContext host)
    {
        _dataFolder = host.Runtime.Options.DataFolder;
        _log = host.Runtime.Log.Write;
        var monitors = Monitors();
        var (minW, minH) = WindowPlacement.MinimumSize(profile, monitors.Count > 0 ? monitors[0] : null);
        Raylib.SetWindowMinSize(minW, minH);
        MinimumSize = (minW, minH);
        var saved = WindowPlacement.Load(_dataFolder, profile.Name, _log);
        if (WindowPlacement.Choose(profile, saved, monitors) is not { } bounds) return;
        if (bounds.Width != Raylib.GetScreenWidth() || bounds.Height != Raylib.GetScreenHeight()) Raylib.SetWindowSize(bounds.Width, bounds.Height);
        Raylib.SetWindowPosition(bounds.X, bounds.Y);
    }

    /// <summary>The monitors' rectangles on the desktop, the window's current one first; empty when none is known.</summary>
    private static List<WindowBounds> Monitors()
    {
        var list = new List<WindowBounds>();
        var count = Raylib.GetMonitorCount();
        // Finding the window's monitor asks the display for every monitor's place and mode: with one there is nothing to find.
        var current = count > 1 ? Raylib.GetCurrentMonitor() : 0;
        for (var i = 0; i < count; i++)
        {
            var w = Raylib.GetMonitorWidth(i);
            var h = Raylib.GetMonitorHeight(i);
            if (w <= 0 || h <= 0) continue;
            var at = Raylib.GetMonitorPosition(i);
            var bounds = new WindowBounds((int)at.X, (int)at.Y, w, h);
            if (i == current) list.Insert(0, bounds);
            else list.Add(bounds);
        }
        return list;
    }

    /// <summary>Keeps the window's size and position for the next run on this device (not while it is minimised).</summary>
    private void KeepPlacement()
    {
        if (_dataFolder is null || Profile is null || Raylib.IsWindowMinimized()) return;
        var at = Raylib.GetWindowPosition();
        var bounds = new WindowBounds((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (bounds.Width > 0 && bounds.Height > 0) WindowPlacement.Save(_dataFolder, Profile.Name, bounds, _log ?? (_ => { }));
    }

    /// <summary>Decodes the icon (a worker may do this while the window opens); null when there is none.</summary>
    private static Image? LoadIcon(string path)
    {
        if (!File.Exists(path)) return null;
        var icon = Raylib.LoadImage(path);
        if (icon.Width == 0) return null;
        // The window system wants 8-bit RGBA icons.
        Raylib.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
        return icon;
    }

    /// <summary>Hands the window system the decoded icon, if it decoded; the worker's faults leave the window without one.</summary>
    private static void SetIcon(Task<Image?> icon)
    {
        if (!icon.IsCompletedSuccessfully || icon.Result is not Image image) return;
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    // Decoded on a worker while the window opened; set once the first frame has been shown.
    private Task<Image?>? _icon;

    /// <summary>The pictures the run's first scene shows as it opens (its parse is under way in the background already).</summary>
    private static IEnumerable<Picture> FirstScenePictures(HostContext host)
    {
        var scenes = host.Runtime.Scenes;
        var first = host.Options.Scene ?? scenes.FirstScene;
        return first is not null && scenes.TryGet(first, out var scene) ? scene.StartingValuesOf<Picture>() : [];
    }

    private static void DiscardIcon(Task<Image?> icon) =>
        icon.ContinueWith(t => { if (t.IsCompletedSuccessfully && t.Result is Image i) Raylib.UnloadImage(i); }, TaskScheduler.Default);
}
