using System.Numerics;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;

namespace Glimmerkin.Platform.Ui;

/// <summary>
/// The UI of one engine: it routes the pointer to buttons, drag and wheel targets in the
/// pointer phase, and draws the node tree in the render phase. Emulated-phone overlays see the
/// pointer first; while one takes it or is on screen, the UI gets none.
/// </summary>
public sealed class UiSystem
{
    /// <summary>How far, in canvas pixels, the pointer must move from its press before a drag starts.</summary>
    public float DragThreshold { get; set; } = 10f;
    /// <summary>Canvas pixels per wheel notch.</summary>
    public float WheelStep { get; set; } = 60f;

    private readonly Runtime _runtime;
    private readonly UiPainter _painter = new();
    private bool _pressed;
    private Vector2 _pressPosition;
    private Vector2 _lastPosition;
    private UiButton? _pressButton;
    private IDragTarget? _dragTarget;
    private bool _dragging;
    private UiButton? _hovered;
    private static readonly NullRenderer Measurer = new(UiLayout.ReferenceCanvas);

    private UiSystem(Runtime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>Wires a UI into <paramref name="runtime"/> (once; a second call returns the first).</summary>
    public static UiSystem Install(Runtime runtime)
    {
        if (For(runtime) is { } existing) return existing;
        var ui = new UiSystem(runtime);
        runtime.Services.Set(ui);
        runtime.PointerPhase += ui.RoutePointer;
        runtime.RenderPhase += ui.Render;
        return ui;
    }

    /// <summary>The UI wired into <paramref name="runtime"/>, if any.</summary>
    public static UiSystem? For(Runtime runtime) => runtime.Services.TryGet<UiSystem>();

    public IRenderer? Renderer => UiLayout.RendererOf(_runtime);
    public Vector2 CanvasSize => UiLayout.CanvasSizeOf(_runtime);
    private OverlayStack? Overlays => _runtime.Services.TryGet<OverlayStack>();

    /// <summary>The wheel target that last received the wheel, and in which frame.</summary>
    public (SceneNode? Node, long Frame) LastWheel { get; private set; }

    // ---------------------------------------------------------------- tree walks

    /// <summary>Top-level nodes in drawing order: by <see cref="UiLayer.Order"/>, then tree order.</summary>
    internal IEnumerable<SceneNode> DrawOrder() =>
        _runtime.Roots.ToArray().Where(r => r.IsAlive).OrderBy(r => r.Find<UiLayer>() is { Enabled: true } l ? l.Order : 0);

    internal HashSet<SceneNode> ClipNodes()
    {
        var set = new HashSet<SceneNode>();
        foreach (var v in _runtime.FindAll<ScrollView>())
            if (v.IsActiveAndEnabled) set.Add(v.ClipNode);
        return set;
    }

    private static readonly RectF Everywhere = new(-1e7f, -1e7f, 2e7f, 2e7f);

    /// <summary>
    /// Applies what the layout derives from content: text boxes that fit their lines, scrollbar
    /// handles placed from their values. Runs before pointer routing and drawing, and whenever a
    /// scroll view needs its bounds.
    /// </summary>
    public void RefreshLayout()
    {
        var canvas = new RectF(0, 0, CanvasSize.X, CanvasSize.Y);
        var measure = MeasureFunc();
        foreach (var root in DrawOrder()) Refresh(root, canvas, measure);
    }

    private static void Refresh(SceneNode node, RectF parent, Func<string, float, Vector2> measure)
    {
        if (!node.IsAlive || !node.ActiveSelf) return;
        foreach (var b in node.Behaviors)
            if (b is Scrollbar { Enabled: true } bar) bar.PlaceHandle();
        var box = node.Find<RectBox>();
        if (box is not null && node.Find<UiText>() is { Enabled: true, FitHeight: true } text)
        {
            var width = UiLayout.Place(parent, box).Width - 2f * text.Margin;
            var lines = UiPainter.LinesOf(text, width, measure);
            box.SetSize(1, TextLayout.Height(lines.Count, text), parent.Height);
        }
        var rect = UiLayout.Place(parent, box);
        foreach (var c in node.Children.ToArray()) Refresh(c, rect, measure);
    }

    internal Func<string, float, Vector2> MeasureFunc()
    {
        var r = Renderer ?? Measurer;
        return r.MeasureText;
    }

    /// <summary>The topmost node under <paramref name="point"/> that takes the pointer, or null.</summary>
    public SceneNode? HitTest(Vector2 point)
    {
        var clips = ClipNodes();
        SceneNode? hit = null;
        var canvas = new RectF(0, 0, CanvasSize.X, CanvasSize.Y);
        foreach (var root in DrawOrder()) Hit(root, canvas, Everywhere);
        return hit;

        void Hit(SceneNode node, RectF parent, RectF clip)
        {
            if (!node.IsAlive || !node.ActiveSelf) return;
            var rect = UiLayout.Place(parent, node.Find<RectBox>());
            if (CatchesPointer(node) && rect.Contains(point) && clip.Contains(point)) hit = node;
            if (clips.Contains(node)) clip = clip.Intersect(rect);
            foreach (var c in node.Children) Hit(c, rect, clip);
        }
    }

    private static bool CatchesPointer(SceneNode node)
    {
        foreach (var b in node.Behaviors)
        {
            if (!b.Enabled) continue;
            if (b is UiImage { CatchesPointer: true } || b is UiText { CatchesPointer: true } || b is IPointerTarget) return true;
        }
        return false;
    }

    /// <summary>The first live, enabled <typeparamref name="T"/> on <paramref name="node"/> or above it.</summary>
    private static T? FindUp<T>(SceneNode? node) where T : class
    {
        for (var n = node; n is not null; n = n.Parent)
            foreach (var b in n.Behaviors)
                if (b is T t && b.IsActiveAndEnabled) return t;
        return null;
    }

    // ---------------------------------------------------------------- pointer

    private void RoutePointer()
    {
        RefreshLayout();
        var input = _runtime.Input;
        var overlays = Overlays;
        // What is in front of the app (an ad, another app) takes the keys before any screen reads them.
        overlays?.RouteKeys(input);
        if (overlays is not null && (overlays.RoutePointer(input, Renderer ?? Measurer) || overlays.AnyVisible))
        {
            CancelGesture();
            return;
        }

        var position = input.PointerPosition;
        var hit = HitTest(position);
        var buttonUnder = FindUp<UiButton>(hit);

        if (input.PointerWentDown)
        {
            CancelGesture();
            _pressed = true;
            _pressPosition = position;
            _lastPosition = position;
            _pressButton = buttonUnder;
            _dragTarget = FindUp<IDragTarget>(hit);
            _dragTarget?.OnDragArmed(Event(position));
        }

        if (_pressed)
        {
            if (_dragTarget is NodeBehavior { IsActiveAndEnabled: false }) _dragTarget = null;
            if (_dragTarget is not null && !_dragging && Vector2.Distance(position, _pressPosition) > DragThreshold)
            {
                _dragging = true;
                _dragTarget.OnDragStart(Event(position));
                _dragTarget.OnDragMove(Event(position));
            }
            else if (_dragging && _dragTarget is not null && position != _lastPosition)
            {
                _dragTarget.OnDragMove(Event(position));
            }
        }

        if (input.PointerWentUp && _pressed)
        {
            if (_dragging && _dragTarget is not null) _dragTarget.OnDragEnd(Event(position));
            // A drag cancels the click; otherwise press and release must be on the same button.
            var click = !_dragging && _pressButton is not null && buttonUnder == _pressButton && _pressButton.CanClick;
            var button = _pressButton;
            ResetGesture();
            if (click) button!.PerformClick();
        }

        if (input.Wheel != Vector2.Zero && FindUp<IWheelTarget>(hit) is { } wheelTarget)
        {
            wheelTarget.OnWheel(new PointerEvent(position, _pressed ? _pressPosition : position, PointerButton.Primary, input.Wheel * WheelStep));
            LastWheel = (((NodeBehavior)wheelTarget).Node, _runtime.Clock.Frame);
        }

        _lastPosition = position;
        UpdateButtonStates(buttonUnder);
    }

    private PointerEvent Event(Vector2 position) => new(position, _pressPosition);

    private void UpdateButtonStates(UiButton? under)
    {
        var hovered = _pressed ? (under == _pressButton && !_dragging ? under : null) : under;
        if (_hovered is not null && _hovered != hovered) _hovered.IsHovered = false;
        _hovered = hovered;
        if (hovered is not null) hovered.IsHovered = true;
        if (_pressButton is not null) _pressButton.IsPressed = hovered == _pressButton;
    }

    /// <summary>Ends a gesture without a click (an overlay took the pointer, or a new press began).</summary>
    private void CancelGesture()
    {
        if (_dragging && _dragTarget is NodeBehavior { IsAlive: true }) _dragTarget.OnDragEnd(Event(_lastPosition));
        ResetGesture();
        if (_hovered is not null) _hovered.IsHovered = false;
        _hovered = null;
    }

    private void ResetGesture()
    {
        if (_pressButton is not null) _pressButton.IsPressed = false;
        _pressed = false;
        _pressButton = null;
        _dragTarget = null;
        _dragging = false;
    }

    // ---------------------------------------------------------------- drawing

    private void Render()
    {
        var renderer = Renderer;
        if (renderer is null) return;
        RefreshLayout();
        var camera = _runtime.FindAll<Camera>().FirstOrDefault(c => c.IsActiveAndEnabled);
        renderer.BeginFrame(camera?.BackgroundColor ?? Rgba.Black);
        _painter.Paint(this, renderer);
        Overlays?.Draw(renderer, _runtime.Clock);
        renderer.EndFrame();
    }

    /// <summary>Draws the UI into <paramref name="renderer"/> without starting or ending a frame (tests, tools).</summary>
    public void Paint(IRenderer renderer) => _painter.Paint(this, renderer);
}
