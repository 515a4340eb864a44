using System.Numerics;

namespace Glimmerkin.Platform.Engine;

/// <summary>
/// What the user did this frame. Drivers queue raw input between frames; the frame's
/// first phase makes it current, so "went down" holds for exactly one frame.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _queuedDown = new();
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _queuedUp = new();
    private readonly HashSet<Key> _up = new();

    /// <summary>Pointer position in reference-canvas pixels, origin at the top left.</summary>
    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerWentDown { get; private set; }
    public bool PointerWentUp { get; private set; }
    /// <summary>Wheel movement this frame; positive y scrolls up, as a wheel turned away from the user.</summary>
    public Vector2 Wheel { get; private set; }
    /// <summary>The pointer is somewhere else than in the frame before.</summary>
    public bool PointerMoved { get; private set; }

    /// <summary>The pointer did something this frame: moved, went down or up, or turned the wheel.</summary>
    public bool AnyPointerInput => PointerMoved || PointerWentDown || PointerWentUp || Wheel != Vector2.Zero;

    private Vector2 _queuedPointer;
    private bool _queuedPointerHeld;
    private bool _queuedPointerDown;
    private bool _queuedPointerUp;
    private Vector2 _queuedWheel;

    private bool _keysTaken;

    /// <summary>True only in the frame in which the key went down.</summary>
    public bool WentDown(Key key) => !_keysTaken && _down.Contains(key);

    public bool IsHeld(Key key) => !_keysTaken && _held.Contains(key);

    /// <summary>True only in the frame in which the key came up (a key may go down and up in one frame).</summary>
    public bool WentUp(Key key) => !_keysTaken && _up.Contains(key);

    /// <summary>
    /// Something in front of the app (an ad, another app) took this frame's keys: for the rest
    /// of the frame the app sees none go down or held. The keys' own state is kept.
    /// </summary>
    public void TakeKeys() => _keysTaken = true;

    /// <summary>True when this frame's keys were taken before the app could see them.</summary>
    public bool KeysTaken => _keysTaken;

    public void QueueKeyDown(Key key) { _queuedDown.Add(key); }
    public void QueueKeyUp(Key key) { _queuedUp.Add(key); }

    public void QueuePointerMove(Vector2 position) { _queuedPointer = position; }
    public void QueuePointerDown(Vector2 position)
    {
        _queuedPointer = position;
        _queuedPointerDown = true;
        _queuedPointerHeld = true;
    }
    public void QueuePointerUp(Vector2 position)
    {
        _queuedPointer = position;
        _queuedPointerUp = true;
        _queuedPointerHeld = false;
    }
    public void QueueWheel(Vector2 delta) { _queuedWheel += delta; }

    internal void BeginFrame()
    {
        _keysTaken = false;
        _down.Clear();
        foreach (var k in _queuedDown)
        {
            // Holding a key down does not make it go down again.
            if (_held.Add(k)) _down.Add(k);
        }
        _up.Clear();
        foreach (var k in _queuedUp)
            if (_held.Remove(k)) _up.Add(k);
        _queuedDown.Clear();
        _queuedUp.Clear();

        PointerMoved = _queuedPointer != PointerPosition;
        PointerPosition = _queuedPointer;
        PointerWentDown = _queuedPointerDown;
        PointerWentUp = _queuedPointerUp;
        PointerHeld = _queuedPointerHeld;
        Wheel = _queuedWheel;
        _queuedPointerDown = false;
        _queuedPointerUp = false;
        _queuedWheel = Vector2.Zero;
    }
}
