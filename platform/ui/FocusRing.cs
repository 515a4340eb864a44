using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;

namespace Glimmerkin.Platform.Ui;

/// <summary>
/// The keyboard's focus: a visible ring over the controls of the topmost layer. That layer is
/// the overlay in front (an ad, another app of the phone) when one covers the app, else the
/// app's buttons that nothing covers (a dialog's, or the screen's); hidden, non-interactable and
/// covered buttons, and buttons that only shield the pointer, are not stops.
/// Tab, Down and Right go to the next stop, Shift+Tab, Up and Left to the one before (round the
/// end); Enter and Space press the focused stop: it shows its press look while the key is down
/// and is pressed when the key comes up on it. A button's <see cref="UiButton.Shortcuts"/> press
/// it the same way whenever the keyboard reaches it, and win over moving the ring. The focus
/// starts on the layer's main action (<see cref="UiButton.MainAction"/>), else on its first stop;
/// when a layer that covered another goes away, the focus goes back to where it was on it.
/// Escape stays the back key: the ring leaves it alone.
/// </summary>
public sealed class FocusRing
{
    /// <summary>The trace kind of a move of the focus.</summary>
    public const string TraceKind = "focus-ring";

    private static readonly Rgba Halo = new(0f, 0f, 0f, 0.55f);
    private static readonly Rgba Ring = Rgba.FromBytes(255, 214, 10);
    private static readonly Rgba OverlayPressShade = new(0f, 0f, 0f, 0.3f);
    private const float RingGap = 12f;
    private const float RingWidth = 7f;
    private const float HaloWidth = 5f;
    /// <summary>How far the ring reaches out from the control it goes round, in canvas pixels.</summary>
    public const float Reach = RingGap + RingWidth + HaloWidth;
    /// <summary>Where the focus was on the layers now covered, the last covered on top.</summary>
    private const int RememberedLayers = 8;

    private readonly Runtime _runtime;
    private readonly UiSystem _ui;
    private readonly PlainList<FocusEntry> _entries = new();
    // The reached buttons that have shortcuts, in tree order. A list of behaviours, a type the
    // engine has made already: a list of pairs or of buttons would cost the start types of its own.
    // A key is a shortcut when one of them has it; no set of the keys is kept, as a set over the
    // key type would be made, and its code compiled, at every start.
    private readonly List<NodeBehavior> _shortcutButtons = new();
    private readonly List<object> _covered = new();
    private FocusEntry? _focused;
    private FocusEntry? _held;
    private Key _heldBy;

    internal FocusRing(Runtime runtime, UiSystem ui)
    {
        _runtime = runtime;
        _ui = ui;
    }

    /// <summary>The focused stop, or null when the topmost layer has none.</summary>
    public FocusEntry? Focused => _focused;

    /// <summary>True while <paramref name="key"/> holds a stop down: it presses the stop as it comes up.</summary>
    internal bool Holds(Key key) => _held is not null && _heldBy == key;

    /// <summary>The stops of the topmost layer in ring order, as of the last frame.</summary>
    public IReadOnlyList<FocusEntry> Entries => _entries.ToArray();

    /// <summary>
    /// The frame's keyboard work: it runs in the pointer phase, before what is in front of the app
    /// takes the keys, so an overlay's controls are reached the same way as the app's buttons.
    /// </summary>
    internal void Update()
    {
        var input = _runtime.Input;
        var keys = input.KeysTaken ? [] : input.Events;
        if (StopsMayHaveChanged() || AnyKeyEvent(keys))
        {
            Collect();
            Settle();
        }
        if (keys.Count > 0) HandleKeys(keys);
    }

    /// <summary>
    /// Each key event in turn: a key that goes down and comes up inside one frame presses,
    /// and two presses inside one frame press twice. Shift+Tab is read from the event itself:
    /// the modifiers that were down when Tab went down.
    /// </summary>
    private void HandleKeys(IReadOnlyList<InputEvent> keys)
    {
        for (var i = 0; i < keys.Count; i++)
        {
            var e = keys[i];
            if (e.Kind == InputEventKind.KeyDown)
            {
                if (RingKeys.Contains(e.Key) || ShortcutButton(e.Key) is not null) KeyDown(e.Key, e.Modifiers.HasFlag(KeyModifiers.Shift));
            }
            else if (e.Kind == InputEventKind.KeyUp)
            {
                if (_held is not null && e.Key == _heldBy)
                {
                    Release();
                    // What the press opened or closed (a dialog, another app) has the ring from now on.
                    Collect();
                    Settle();
                }
            }
        }
    }

    private static bool AnyKeyEvent(IReadOnlyList<InputEvent> events)
    {
        for (var i = 0; i < events.Count; i++)
            if (!events[i].IsPointer) return true;
        return false;
    }

    private static readonly Key[] RingKeys = [Key.Tab, Key.Down, Key.Right, Key.Up, Key.Left, Key.Enter, Key.Space];

    // What the last list of stops was made from: while these stay and no key asks, the list holds.
    private long _collectedVersion = -1;
    private IOverlay? _collectedFront;
    private System.Numerics.Vector2 _collectedCanvas;

    /// <summary>
    /// True when the stops must be listed again: the tree changed (a scene, a dialog switched on
    /// or off), another overlay came to the front (an overlay's own controls are listed every frame
    /// it is in front), the canvas changed, or the focused button can no longer be pressed.
    /// </summary>
    private bool StopsMayHaveChanged()
    {
        var front = _runtime.Services.TryGet<OverlayStack>()?.Front;
        var version = _runtime.TreeVersion;
        var canvas = _ui.CanvasSize;
        var changed = front is not null || front != _collectedFront || version != _collectedVersion || canvas != _collectedCanvas
            || _focused?.Button is { CanClick: false };
        _collectedFront = front;
        _collectedVersion = version;
        _collectedCanvas = canvas;
        return changed;
    }

    // ---------------------------------------------------------------- the stops

    /// <summary>Lists the stops of the topmost layer and the shortcuts that reach their buttons.</summary>
    private void Collect()
    {
        _entries.Clear();
        _shortcutButtons.Clear();
        var canvas = _ui.CanvasSize;
        if (_runtime.Services.TryGet<OverlayStack>()?.Front is { } front)
        {
            if (front is IOverlayInput taker) CollectControls(taker, canvas);
            return;
        }

        _ui.RefreshLayout();
        var area = new RectF(0, 0, canvas.X, canvas.Y);
        var roots = _ui.DrawOrder();
        for (var i = 0; i < roots.Count; i++) CollectFrom(roots[i], canvas, area);
        InReadingOrder(_entries);
    }

    // Apart from Collect: the overlay's control type is only made once an overlay is in front.
    private void CollectControls(IOverlayInput front, System.Numerics.Vector2 canvas)
    {
        foreach (var control in front.Controls(canvas)) _entries.Add(new FocusEntry(control));
    }

    /// <summary>The reached buttons of <paramref name="node"/> and all below it, parents first.</summary>
    private void CollectFrom(SceneNode node, System.Numerics.Vector2 canvas, RectF area)
    {
        if (node.ActiveInTree)
        {
            var behaviors = node.Behaviors;
            for (var i = 0; i < behaviors.Count; i++)
            {
                if (behaviors[i] is not UiButton button || !button.IsActiveAndEnabled) continue;
                var bounds = UiLayout.CanvasRectOf(node, canvas);
                // Reached means a tap on its centre would land on it: on the canvas, not clipped away, not covered.
                var centre = bounds.Center;
                if (!area.Contains(centre) || UiSystem.FindUp<UiButton>(_ui.HitTest(centre)) != button) continue;
                if (button.Shortcuts.Length > 0) _shortcutButtons.Add(button);
                if (button.Interactable && button.HasAction) _entries.Add(new FocusEntry(button, bounds));
            }
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) CollectFrom(children[i], canvas, area);
    }

    /// <summary>
    /// Puts the app's stops in the order the eye reads them: rows top to bottom, each row left to
    /// right. A stop joins the row of the stop above it when its middle lies within that stop's
    /// height (buttons side by side need not be the same height). The files' order settles ties.
    /// </summary>
    internal static void InReadingOrder(PlainList<FocusEntry> entries)
    {
        if (entries.Count < 2) return;
        // Plain stable insertion sorts over an array (the lists are short): a sort by keys with
        // the files' order as tie-break would bring the start a set of generic types of its own.
        var byTop = entries.ToArray();
        SortStably(byTop, 0, byTop.Length, byX: false);
        entries.Clear();
        var rowStart = 0;
        for (var i = 1; i < byTop.Length; i++)
        {
            var first = byTop[rowStart].Bounds;
            var middle = byTop[i].Bounds.Y + byTop[i].Bounds.Height / 2f;
            if (!(middle > first.Bottom)) continue;
            AddRow(byTop, rowStart, i, entries);
            rowStart = i;
        }
        AddRow(byTop, rowStart, byTop.Length, entries);
    }

    private static void AddRow(FocusEntry[] items, int from, int to, PlainList<FocusEntry> entries)
    {
        SortStably(items, from, to, byX: true);
        for (var i = from; i < to; i++) entries.Add(items[i]);
    }

    /// <summary>Sorts <paramref name="items"/>[from..to) by top (or left) edge; equal edges keep their order.</summary>
    private static void SortStably(FocusEntry[] items, int from, int to, bool byX)
    {
        for (var i = from + 1; i < to; i++)
        {
            var item = items[i];
            var edge = byX ? item.Bounds.X : item.Bounds.Y;
            var at = i;
            // CompareTo, as the default ordering of numbers does (it places NaN first).
            while (at > from && (byX ? items[at - 1].Bounds.X : items[at - 1].Bounds.Y).CompareTo(edge) > 0)
            {
                items[at] = items[at - 1];
                at--;
            }
            items[at] = item;
        }
    }

    /// <summary>Keeps the focus on its stop, or moves it where it belongs when that stop is gone.</summary>
    private void Settle()
    {
        for (var i = _covered.Count - 1; i >= 0; i--)
            if (_covered[i] is UiButton { IsAlive: false }) _covered.RemoveAt(i);
        if (_held is not null && IndexOf(_held.Id) < 0) CancelHold();

        var at = _focused is null ? -1 : IndexOf(_focused.Id);
        if (at >= 0)
        {
            // The same stop, as it is now (an overlay's control is listed afresh each frame).
            _focused = _entries[at];
            return;
        }

        var old = _focused;
        FocusEntry? next = null;
        for (var i = _covered.Count - 1; i >= 0 && next is null; i--)
        {
            var back = IndexOf(_covered[i]);
            if (back < 0) continue;
            next = _entries[back];
            _covered.RemoveRange(i, _covered.Count - i);
        }
        next ??= MainOrFirst();
        // A button still on screen but covered (a dialog or an ad came in front): come back to it later.
        if (old?.Button is { } covered && covered.IsActiveAndEnabled && next is not null)
        {
            _covered.Remove(covered);
            _covered.Add(covered);
            if (_covered.Count > RememberedLayers) _covered.RemoveAt(0);
        }
        MoveTo(next);
    }

    private FocusEntry? MainOrFirst()
    {
        for (var i = 0; i < _entries.Count; i++)
            if (_entries[i].IsMain) return _entries[i];
        return _entries.Count > 0 ? _entries[0] : null;
    }

    private int IndexOf(object id)
    {
        for (var i = 0; i < _entries.Count; i++)
            if (Equals(_entries[i].Id, id)) return i;
        return -1;
    }

    private void MoveTo(FocusEntry? entry)
    {
        if (_focused?.Button is { } was) was.IsFocused = false;
        _focused = entry;
        if (entry is null) return;
        if (entry.Button is { } button) button.IsFocused = true;
        _runtime.Trace.Emit(TraceKind, ("name", entry.Name), ("path", entry.Path));
    }

    // ---------------------------------------------------------------- keys

    private void KeyDown(Key key, bool shift)
    {
        // The first button that has the key takes it.
        if (ShortcutButton(key) is { } button)
        {
            // A shortcut of a button that cannot be pressed now (the first tip's Previous) does nothing else either.
            var stop = IndexOf(button);
            if (stop >= 0) Hold(_entries[stop], key);
            return;
        }
        switch (key)
        {
            case Key.Tab:
                Step(shift ? -1 : 1);
                break;
            case Key.Down or Key.Right:
                Step(1);
                break;
            case Key.Up or Key.Left:
                Step(-1);
                break;
            case Key.Enter or Key.Space:
                if (_focused is not null) Hold(_focused, key);
                break;
        }
    }

    private UiButton? ShortcutButton(Key key)
    {
        foreach (var b in _shortcutButtons)
        {
            var button = (UiButton)b;
            foreach (var shortcut in button.Shortcuts)
                if (shortcut == key) return button;
        }
        return null;
    }

    private void Step(int by)
    {
        if (_entries.Count == 0) return;
        CancelHold();
        var at = _focused is null ? (by > 0 ? -1 : 0) : IndexOf(_focused.Id);
        MoveTo(_entries[((at + by) % _entries.Count + _entries.Count) % _entries.Count]);
    }

    private void Hold(FocusEntry entry, Key key)
    {
        CancelHold();
        if (!ReferenceEquals(entry, _focused)) MoveTo(entry);
        _held = entry;
        _heldBy = key;
        entry.ShowPressed(true);
    }

    /// <summary>The holding key came up: the stop is pressed if the focus is still on it.</summary>
    private void Release()
    {
        var entry = _held!;
        CancelHold();
        if (_focused is not null && Equals(_focused.Id, entry.Id)) _focused.Press();
    }

    private void CancelHold()
    {
        _held?.ShowPressed(false);
        _held = null;
    }

    // ---------------------------------------------------------------- drawing

    /// <summary>Draws the ring around the focused stop, above everything the app and the overlays drew.</summary>
    internal void Draw(IRenderer renderer)
    {
        if (_focused is not { } focus) return;
        var bounds = focus.Button is { IsAlive: true } button ? UiLayout.CanvasRectOf(button.Node, renderer.CanvasSize) : focus.Bounds;
        if (focus.Button is null && _held is not null) renderer.FillRect(bounds, OverlayPressShade, focus.CornerRadius);
        var ring = Grow(bounds, RingGap + RingWidth);
        var radius = focus.CornerRadius > 0f ? focus.CornerRadius + RingGap + RingWidth : 0f;
        // A dark edge on both sides of a bright band reads on light and dark backgrounds alike.
        renderer.StrokeRect(Grow(ring, HaloWidth), Halo, RingWidth + 2f * HaloWidth, radius > 0f ? radius + HaloWidth : 0f);
        renderer.StrokeRect(ring, Ring, RingWidth, radius);
    }

    private static RectF Grow(RectF r, float by) => new(r.X - by, r.Y - by, r.Width + 2f * by, r.Height + 2f * by);
}
