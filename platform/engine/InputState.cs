using System.Numerics;

namespace Glimmerkin.Platform.Engine;

/// <summary>
/// What the user did. Drivers (the window, scripts, tests) queue input events between frames in
/// the order they happened; the frame's first phase takes them as this frame's
/// <see cref="Events"/>, in that order, and sums them up for code that only asks what the frame
/// saw ("went down" holds for exactly one frame). The UI goes through the events one by one
/// (<see cref="ForEachPointerEvent"/>), so a press and a release between two frames are still a
/// click, two clicks are two, and a drag begun and ended between frames still moves.
/// </summary>
public sealed class InputState
{
    private List<InputEvent> _queued = new();
    private List<InputEvent> _events = new();
    // The keys that went down, are held and came up, one bit per key (Key has under 64 values):
    // plain masks, where sets of an enum would be compiled at every start.
    private ulong _down;
    private ulong _held;
    private ulong _up;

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
    public bool AnyPointerInput { get; private set; }

    /// <summary>
    /// This frame's events in the order they happened. A key going down while it is held, or up
    /// while it is not, is no event; nor is a move to where the pointer already is.
    /// </summary>
    public IReadOnlyList<InputEvent> Events => _events;

    // Where the pointer will be once the queued events are taken.
    private Vector2 _queuedPointer;

    private bool _keysTaken;
    private bool _replaying;

    /// <summary>True only in the frame in which the key went down.</summary>
    public bool WentDown(Key key) => !_keysTaken && (_down & Bit(key)) != 0;

    public bool IsHeld(Key key) => !_keysTaken && (_held & Bit(key)) != 0;

    /// <summary>True only in the frame in which the key came up (a key may go down and up in one frame).</summary>
    public bool WentUp(Key key) => !_keysTaken && (_up & Bit(key)) != 0;

    private static ulong Bit(Key key) => 1UL << (int)key;

    /// <summary>
    /// Something in front of the app (an ad, another app) took this frame's keys: for the rest
    /// of the frame the app sees none go down or held. The keys' own state is kept.
    /// </summary>
    public void TakeKeys() => _keysTaken = true;

    /// <summary>True when this frame's keys were taken before the app could see them.</summary>
    public bool KeysTaken => _keysTaken;

    /// <summary>
    /// A key went down. Without <paramref name="modifiers"/> it carries the modifiers held at this
    /// point of the queue (a Shift queued down before it and not yet up); a driver that heard the
    /// modifiers with the key itself passes them.
    /// </summary>
    public void QueueKeyDown(Key key, KeyModifiers? modifiers = null)
    {
        _queued.Add(new InputEvent(InputEventKind.KeyDown, _queuedPointer, Key: key, Modifiers: modifiers ?? _queuedModifiers));
        if (ModifierOf(key) is var m and not KeyModifiers.None) _queuedModifiers |= m;
    }

    public void QueueKeyUp(Key key)
    {
        if (ModifierOf(key) is var m and not KeyModifiers.None) _queuedModifiers &= ~m;
        _queued.Add(new InputEvent(InputEventKind.KeyUp, _queuedPointer, Key: key, Modifiers: _queuedModifiers));
    }

    // The modifiers held once the queued events are taken.
    private KeyModifiers _queuedModifiers;

    private static KeyModifiers ModifierOf(Key key) => key == Key.Shift ? KeyModifiers.Shift : KeyModifiers.None;

    public void QueuePointerMove(Vector2 position)
    {
        if (position == _queuedPointer) return;
        _queuedPointer = position;
        _queued.Add(new InputEvent(InputEventKind.PointerMove, position));
    }

    public void QueuePointerDown(Vector2 position)
    {
        _queuedPointer = position;
        _queued.Add(new InputEvent(InputEventKind.PointerDown, position));
    }

    public void QueuePointerUp(Vector2 position)
    {
        _queuedPointer = position;
        _queued.Add(new InputEvent(InputEventKind.PointerUp, position));
    }

    /// <summary>A wheel turn of <paramref name="delta"/> notches where the pointer is.</summary>
    public void QueueWheel(Vector2 delta)
    {
        if (delta != Vector2.Zero) _queued.Add(new InputEvent(InputEventKind.Wheel, _queuedPointer, delta));
    }

    /// <summary>
    /// Calls <paramref name="handle"/> once for each pointer event of this frame, in order; during
    /// each call the pointer properties describe that event alone (went down, came up, the wheel,
    /// the position and whether the pointer is held after it). Afterwards they sum up the frame again.
    /// </summary>
    public void ForEachPointerEvent(Action handle)
    {
        if (_replaying) throw new InvalidOperationException("pointer events are already being handed out");
        var frame = (PointerPosition, PointerHeld, PointerWentDown, PointerWentUp, Wheel, PointerMoved);
        var held = _heldBefore;
        _replaying = true;
        try
        {
            for (var i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                if (!e.IsPointer) continue;
                if (e.Kind == InputEventKind.PointerDown) held = true;
                else if (e.Kind == InputEventKind.PointerUp) held = false;
                PointerPosition = e.Position;
                PointerHeld = held;
                PointerWentDown = e.Kind == InputEventKind.PointerDown;
                PointerWentUp = e.Kind == InputEventKind.PointerUp;
                Wheel = e.Kind == InputEventKind.Wheel ? e.Wheel : Vector2.Zero;
                PointerMoved = true;
                handle();
            }
        }
        finally
        {
            _replaying = false;
            (PointerPosition, PointerHeld, PointerWentDown, PointerWentUp, Wheel, PointerMoved) = frame;
        }
    }

    private bool _heldBefore;

    internal void BeginFrame()
    {
        _keysTaken = false;
        (_events, _queued) = (_queued, _events);
        _queued.Clear();

        _down = 0;
        _up = 0;
        _heldBefore = PointerHeld;
        var position = PointerPosition;
        var wentDown = false;
        var wentUp = false;
        var wheel = Vector2.Zero;
        var held = PointerHeld;
        var any = false;
        var kept = 0;
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            switch (e.Kind)
            {
                case InputEventKind.KeyDown:
                    // Holding a key down does not make it go down again.
                    if ((_held & Bit(e.Key)) != 0) continue;
                    _held |= Bit(e.Key);
                    _down |= Bit(e.Key);
                    break;
                case InputEventKind.KeyUp:
                    if ((_held & Bit(e.Key)) == 0) continue;
                    _held &= ~Bit(e.Key);
                    _up |= Bit(e.Key);
                    break;
                case InputEventKind.PointerDown:
                    wentDown = true;
                    held = true;
                    break;
                case InputEventKind.PointerUp:
                    wentUp = true;
                    held = false;
                    break;
                case InputEventKind.Wheel:
                    wheel += e.Wheel;
                    break;
            }
            if (e.IsPointer)
            {
                position = e.Position;
                any = true;
            }
            _events[kept++] = e;
        }
        _events.RemoveRange(kept, _events.Count - kept);

        AnyPointerInput = any;
        PointerMoved = position != PointerPosition;
        PointerPosition = position;
        PointerWentDown = wentDown;
        PointerWentUp = wentUp;
        PointerHeld = held;
        Wheel = wheel;
    }
}
