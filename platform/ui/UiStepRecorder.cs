using System.Globalization;
using System.Numerics;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Ui;

/// <summary>
/// Turns what a person does to the UI into the steps of a script (<see cref="ScriptRecorder"/>),
/// in the words the steps take: a click on a button's name (or its operation and argument), a
/// drag and a wheel turn on the object under the pointer, each key and the back key, a tap on
/// what the phone shows in front as that overlay says it is done again, and the host's focus
/// coming and going. A key is recorded as the key, so a button pressed from the keyboard is not
/// a click as well; a press that comes to nothing (a tap on nothing, a drag that came back)
/// is not recorded.
/// </summary>
internal sealed class UiStepRecorder(UiSystem ui, Runtime runtime, ScriptRecorder script)
{
    private bool _hostFocus = runtime.HostFocus;
    // The press on the app's UI in hand: when it was, and how a drag from it is named.
    private double _pressedAt;
    private string? _dragName;
    // The press an overlay took, where it was.
    private IOverlayInput? _overlayPressed;
    private Vector2 _overlayPressAt;

    private double Now => runtime.Clock.Time;

    /// <summary>
    /// The frame's focus change and keys, before anything of the frame reads them. A key is
    /// recorded as it goes down, in its place among the other steps. A key that held one of the
    /// focus ring's stops (Enter, a shortcut) presses it as it comes up: its step is then moved to
    /// go down a frame before that, so the press lands where the person's did however long the
    /// key was held (unless another step came in between, which it stays before).
    /// </summary>
    public void BeforeInput()
    {
        if (runtime.HostFocus != _hostFocus)
        {
            _hostFocus = runtime.HostFocus;
            script.Add(new ReplayStep(["focus", _hostFocus ? "gained" : "lost"], CoreCommands.FocusFrames), Now);
        }
        foreach (var e in runtime.Input.Events)
        {
            if (e.Key == Key.Shift || e.IsPointer) continue;
            if (e.Kind == InputEventKind.KeyDown)
            {
                var step = e.Key == Key.Escape ? new ReplayStep(["back"], CoreCommands.KeyFrames)
                    : new ReplayStep(["key", KeyWord(e.Key, e.Modifiers)], CoreCommands.KeyFrames);
                _keysDown[e.Key] = (script.Add(step, Now), Now);
            }
            else if (e.Kind == InputEventKind.KeyUp && _keysDown.Remove(e.Key, out var down) && ui.Focus.Holds(e.Key))
            {
                script.Retime(down.Step, Math.Max(down.At, Now - ScriptRecorder.ReplayFrame));
            }
        }
    }

    // The keys down now: each one's step and when it went down.
    private readonly Dictionary<Key, (int Step, double At)> _keysDown = new();

    /// <summary>"Tab", "Shift+Tab", "5": as the key step reads it.</summary>
    private static string KeyWord(Key key, KeyModifiers modifiers)
    {
        var name = key is >= Key.Digit0 and <= Key.Digit9
            ? ((char)('0' + (key - Key.Digit0))).ToString()
            : key.ToString();
        return modifiers.HasFlag(KeyModifiers.Shift) ? "Shift+" + name : name;
    }

    /// <summary>The pointer went down on the app's UI, on <paramref name="hit"/>.</summary>
    public void Pressed(SceneNode? hit, IDragTarget? drag, SwipeArea? swipe)
    {
        _overlayPressed = null;
        _pressedAt = Now;
        // Named now, as the replay's press will find things.
        _dragName = NameFrom(hit, [(drag as NodeBehavior)?.Node, swipe?.Node],
            centre => UiSystem.FindUp<IDragTarget>(centre) == drag && UiSystem.FindUp<SwipeArea>(centre) == swipe);
    }

    /// <summary>The press ended in a click on <paramref name="button"/>, which is about to run its operations.</summary>
    public void Clicked(UiButton button)
    {
        var names = UiScriptTargets.ClickNames(UiScriptTargets.Clickable(runtime), button);
        if (names is null)
        {
            script.Note($"a click on {button.Node.Path}, which no click step names alone");
            return;
        }
        // The replay presses a frame before it releases, where the person let go.
        script.Add(new ReplayStep(["click", .. names], TapStep.Frames), Now - ScriptRecorder.ReplayFrame);
    }

    /// <summary>The press ended without a click, the pointer gone from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public void Released(Vector2 from, Vector2 to)
    {
        var d = to - from;
        // A press that stayed put (or came back) did nothing a drag would do again.
        if (d.Length() <= ui.DragThreshold) return;
        if (_dragName is null)
        {
            script.Note("a drag on something no drag step names");
            return;
        }
        script.Add(new ReplayStep(["drag", _dragName, Whole(d.X), Whole(d.Y)], DragStep.Frames), _pressedAt);
    }

    /// <summary><paramref name="target"/> took a wheel turn of <paramref name="notches"/> over <paramref name="hit"/>.</summary>
    public void Turned(SceneNode? hit, IWheelTarget target, float notches)
    {
        if (notches == 0) return;
        var name = NameFrom(hit, [((NodeBehavior)target).Node], centre => UiSystem.FindUp<IWheelTarget>(centre) == target);
        if (name is null)
        {
            script.Note("a wheel turn over something no scroll step names");
            return;
        }
        script.Add(new ReplayStep(["scroll", name, ScriptRecorder.Amount(notches)], WheelStep.Frames), Now, addsUp: true);
    }

    /// <summary>What a release on <paramref name="taker"/> does again, asked before it is handed over.</summary>
    public ReplayStep? TapOn(IOverlayInput taker, OverlayPointer pointer) =>
        pointer.WentUp && ReferenceEquals(taker, _overlayPressed) ? taker.ReplayTap(_overlayPressAt, pointer.Position, pointer.Canvas) : null;

    /// <summary><paramref name="taker"/> took <paramref name="pointer"/>; on a release, <paramref name="tap"/> is what it did.</summary>
    public void OverlayTook(IOverlayInput taker, OverlayPointer pointer, ReplayStep? tap)
    {
        if (pointer.WentDown)
        {
            _overlayPressed = taker;
            _overlayPressAt = pointer.Position;
            _dragName = null;
        }
        else if (pointer.WentUp)
        {
            _overlayPressed = null;
            if (tap is not null) script.Add(tap, tap.Frames == 0 ? Now : Now - ScriptRecorder.ReplayFrame);
        }
    }

    /// <summary>
    /// The name of the first object a step can name whose centre, pressed, reaches what
    /// <paramref name="sameThere"/> asks: the <paramref name="preferred"/> ones, then what was hit and
    /// the objects above it.
    /// </summary>
    private string? NameFrom(SceneNode? hit, SceneNode?[] preferred, Func<SceneNode?, bool> sameThere)
    {
        var candidates = preferred.Where(n => n is not null).Select(n => n!).ToList();
        for (var n = hit; n is not null; n = n.Parent) candidates.Add(n);
        string? first = null;
        foreach (var node in candidates)
        {
            if (UiScriptTargets.NameOf(runtime, node) is not string name) continue;
            first ??= name;
            if (sameThere(ui.HitTest(UiLayout.CanvasRectOf(node, ui.CanvasSize).Center))) return name;
        }
        return first;
    }

    private static string Whole(float pixels) => ((int)MathF.Round(pixels)).ToString(CultureInfo.InvariantCulture);
}
