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

    /// <summary>
    /// Every text is drawn this many times its size, as a phone's font-size setting does (1 by
    /// default): the app's texts and what the phone's overlays draw.
    /// </summary>
    public float FontScale
    {
        get => _fontScale;
        set
        {
            _fontScale = value;
            _walkedVersion = -1;
        }
    }

    private float _fontScale = 1f;

    private readonly Runtime _runtime;
    private readonly UiPainter _painter = new();
    private bool _pressed;
    private Vector2 _pressPosition;
    private Vector2 _lastPosition;
    private UiButton? _pressButton;
    private IDragTarget? _dragTarget;
    private bool _dragging;
    private SwipeArea? _swipeArea;
    private UiButton? _hovered;
    // Measures texts while no renderer is set (headless runs): this UI's own, as renderers count frames.
    private readonly NullRenderer _measurer = new(UiLayout.ReferenceCanvas);

    private readonly Action _routeEvent;

    private UiSystem(Runtime runtime)
    {
        _runtime = runtime;
        Focus = new FocusRing(runtime, this);
        _routeEvent = RouteEvent;
    }

    /// <summary>The keyboard's focus ring over the controls of the topmost layer.</summary>
    public FocusRing Focus { get; }

    /// <summary>Wires a UI into <paramref name="runtime"/> (once; a second call returns the first).</summary>
    public static UiSystem Install(Runtime runtime)
    {
        if (For(runtime) is { } existing) return existing;
        var ui = new UiSystem(runtime);
        runtime.Services.Set(ui);
        // One handler for the phase (see OnPointerPhase): a chain of handlers would have the
        // runtime make its code for calling chains at the start.
        runtime.PointerPhase += ui.OnPointerPhase;
        runtime.RenderPhase += ui.Render;
        runtime.SceneLoaded += ui.OnSceneLoaded;
        return ui;
    }

    private void OnPointerPhase()
    {
        // A recording sees the frame's keys before the focus ring and the overlays act on them.
        BeforeInput();
        Focus.Update();
        RoutePointer();
    }

    private void OnSceneLoaded(string scene) => LetGoOfOldScene();

    /// <summary>
    /// From now on, what the person does to this UI (clicks, drags, wheel turns, keys, taps on what
    /// the phone shows in front) and the host's focus go to <paramref name="script"/> as steps.
    /// </summary>
    public void RecordInto(ScriptRecorder script) => _recorder = new UiStepRecorder(this, _runtime, script);

    private UiStepRecorder? _recorder;

    private void BeforeInput() => _recorder?.BeforeInput();

    /// <summary>The UI wired into <paramref name="runtime"/>, if any.</summary>
    public static UiSystem? For(Runtime runtime) => runtime.Services.TryGet<UiSystem>();

    public IRenderer? Renderer => UiLayout.RendererOf(_runtime);
    public Vector2 CanvasSize => UiLayout.CanvasSizeOf(_runtime);
    private OverlayStack? Overlays => _runtime.Services.TryGet<OverlayStack>();

    /// <summary>The phone's layer in front of the app (an ad, another app), or null.</summary>
    internal IOverlay? FrontOverlay => Overlays?.Front;

    /// <summary>True when the phone draws anything over the app (an ad, another app, a toast).</summary>
    internal bool AnyOverlayShown => Overlays?.All.Any(o => o.IsVisible) == true;

    /// <summary>The wheel target that last received the wheel, and in which frame.</summary>
    public (SceneNode? Node, long Frame) LastWheel => (_lastWheelNode, _lastWheelFrame);

    // Plain fields behind LastWheel: the pair's type is only made when a step asks for it.
    private SceneNode? _lastWheelNode;
    private long _lastWheelFrame;

    // ---------------------------------------------------------------- tree walks

    // Walks of the tree that only change when its shape does, kept until the runtime's tree version moves.
    private long _walkedVersion = -1;
    private SceneNode[] _drawOrder = NoNodes;
    private NodeBehavior[] _derived = NoBehaviors;
    // Empty arrays of our own: the runtime's shared empty array of each type is one more type a start sets up.
    private static readonly SceneNode[] NoNodes = new SceneNode[0];
    private static readonly NodeBehavior[] NoBehaviors = new NodeBehavior[0];
    // What only hit tests and drawing read (a run without a window and without a press reads
    // none of it): taken when first asked for after a walk, and their tables made then.
    private bool _viewsTaken;
    private HashSet<SceneNode>? _clipNodes;
    private Camera[]? _cameras;
    private bool _shadingTaken;
    private Dictionary<UiImage, UiButton[]>? _shadedBy;

    /// <summary>
    /// Top-level nodes in drawing order: by <see cref="UiLayer.Order"/>, then tree order. Like the
    /// other walks here it is taken again only after the tree changed, so a layer's order is read
    /// when its node joins or is switched.
    /// </summary>
    internal IReadOnlyList<SceneNode> DrawOrder()
    {
        Walk();
        return _drawOrder;
    }

    /// <summary>The viewport nodes of active scroll views: they clip their subtrees.</summary>
    internal HashSet<SceneNode> ClipNodes()
    {
        TakeViews();
        return _clipNodes!;
    }

    /// <summary>Which buttons shade each image (a button's target picture), in tree order.</summary>
    internal Dictionary<UiImage, UiButton[]> ShadedImages()
    {
        Walk();
        var shadedBy = _shadedBy ??= new Dictionary<UiImage, UiButton[]>();
        if (!_shadingTaken)
        {
            shadedBy.Clear();
            foreach (var r in _drawOrder) CollectShading(r, shadedBy);
            _shadingTaken = true;
        }
        return shadedBy;
    }

    /// <summary>The scroll views' clips and the cameras of the tree as the last walk found it.</summary>
    private void TakeViews()
    {
        Walk();
        if (_viewsTaken) return;
        // The scroll views and cameras of the live nodes, in tree order, in one walk into a list
        // of behaviours (lists over more behaviour types would cost the start their types).
        var clips = _clipNodes ??= new HashSet<SceneNode>();
        clips.Clear();
        var cameras = new List<NodeBehavior>();
        var roots = _runtime.Roots;
        for (var i = 0; i < roots.Count; i++) CollectViews(roots[i], clips, cameras);
        _cameras = new Camera[cameras.Count];
        for (var i = 0; i < cameras.Count; i++) _cameras[i] = (Camera)cameras[i];
        _viewsTaken = true;
    }

    /// <summary>
    /// After a scene swap nothing of the old scene is kept: the walks are taken afresh when next
    /// needed, and a press, hover, drag or wheel target that is gone is forgotten.
    /// </summary>
    private void LetGoOfOldScene()
    {
        _walkedVersion = -1;
        _drawOrder = NoNodes;
        _derived = NoBehaviors;
        _viewsTaken = false;
        _clipNodes?.Clear();
        _cameras = null;
        _shadingTaken = false;
        _shadedBy?.Clear();
        if (_pressButton is { IsAlive: false }) _pressButton = null;
        if (_hovered is { IsAlive: false }) _hovered = null;
        if (_dragTarget is NodeBehavior { IsAlive: false })
        {
            _dragTarget = null;
            _dragging = false;
        }
        if (_swipeArea is { IsAlive: false }) _swipeArea = null;
        if (_lastWheelNode is { IsAlive: false }) _lastWheelNode = null;
    }

    private void Walk()
    {
        var version = _runtime.TreeVersion;
        if (version == _walkedVersion) return;
        // By layer order, ties in tree order: an insertion sort, as there are only a few roots.
        var allRoots = _runtime.Roots;
        var roots = new List<SceneNode>();
        for (var i = 0; i < allRoots.Count; i++)
        {
            var r = allRoots[i];
            if (!r.IsAlive) continue;
            var order = LayerOrder(r);
            var at = roots.Count;
            while (at > 0 && LayerOrder(roots[at - 1]) > order) at--;
            roots.Insert(at, r);
        }
        _drawOrder = roots.ToArray();

        var derived = new List<NodeBehavior>();
        foreach (var r in _drawOrder) CollectDerived(r, derived);
        _derived = derived.ToArray();
        _viewsTaken = false;
        _shadingTaken = false;
        _walkedVersion = version;
    }

    private static int LayerOrder(SceneNode root) => root.Find<UiLayer>() is { Enabled: true } l ? l.Order : 0;

    /// <summary>
    /// From <paramref name="node"/> down, parents first, the behaviours of live nodes: the viewport
    /// of each active scroll view joins <paramref name="clips"/>, each camera <paramref name="cameras"/>.
    /// </summary>
    private static void CollectViews(SceneNode node, HashSet<SceneNode> clips, List<NodeBehavior> cameras)
    {
        if (node.IsAlive)
        {
            var behaviors = node.Behaviors;
            for (var i = 0; i < behaviors.Count; i++)
            {
                if (behaviors[i] is ScrollView view)
                {
                    if (view.IsActiveAndEnabled) clips.Add(view.ClipNode);
                }
                else if (behaviors[i] is Camera camera) cameras.Add(camera);
            }
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) CollectViews(children[i], clips, cameras);
    }

    private static readonly RectF Everywhere = new(-1e7f, -1e7f, 2e7f, 2e7f);

    /// <summary>
    /// Applies what the layout derives from content: the size each text is drawn at (see
    /// <see cref="TextFit"/>), text boxes that fit their lines, scrollbar
    /// handles placed from their values. Runs before pointer routing and drawing, and whenever a
    /// scroll view needs its bounds.
    /// </summary>
    public void RefreshLayout()
    {
        Walk();
        if (_derived.Length == 0) return;
        var canvasSize = CanvasSize;
        var canvas = new RectF(0, 0, canvasSize.X, canvasSize.Y);
        // In tree order, parents first: each one's rectangle is read after the ones above it were applied.
        foreach (var b in _derived)
        {
            if (b is Scrollbar { Enabled: true } bar)
            {
                bar.PlaceHandle();
            }
            else if (b is UiText { Enabled: true } text)
            {
                var box = text.Node.Find<RectBox>();
                var parent = text.Node.Parent is { } p ? UiLayout.CanvasRectOf(p, canvasSize) : canvas;
                var rect = UiLayout.Place(parent, box);
                Fit(text, rect);
                if (!text.FitHeight || box is null) continue;
                var lines = UiPainter.LinesOf(text, rect.Width - 2f * text.Margin, MeasureFunc());
                box.SetSize(1, TextLayout.Height(lines.Count, text), parent.Height);
            }
        }
    }

    /// <summary>Works out the size <paramref name="text"/> is drawn at in <paramref name="rect"/>, again only when text, size, scale or box changed.</summary>
    private void Fit(UiText text, RectF rect)
    {
        var height = text.FitHeight ? -1f : rect.Height;
        if (text.IsFittedFor(text.Text, text.FontSize, _fontScale, rect.Width, height)) return;
        // Only a large font setting shrinks a text to its box; as laid out, a text is drawn at its
        // own size (and the renderer's measure is not even looked up).
        var wanted = text.ScaledSize;
        var size = _fontScale > 1f ? MathF.Max(text.FontSize, TextFit.FittedSize(text, rect, wanted, MeasureFunc())) : wanted;
        text.SetFitted(text.Text, text.FontSize, _fontScale, rect.Width, height, size);
    }

    /// <summary>Which buttons shade each image, from <paramref name="node"/> down, in tree order.</summary>
    private static void CollectShading(SceneNode node, Dictionary<UiImage, UiButton[]> into)
    {
        var behaviors = node.Behaviors;
        for (var i = 0; i < behaviors.Count; i++)
            if (behaviors[i] is UiButton { ShadedImage: { } image } button)
                into[image] = into.TryGetValue(image, out var before) ? Appended(before, button) : [button];
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) CollectShading(children[i], into);
    }

    private static UiButton[] Appended(UiButton[] before, UiButton button)
    {
        var grown = new UiButton[before.Length + 1];
        Array.Copy(before, grown, before.Length);
        grown[before.Length] = button;
        return grown;
    }

    /// <summary>The scrollbars and the texts of the shown tree, in tree order: what <see cref="RefreshLayout"/> derives from.</summary>
    private static void CollectDerived(SceneNode node, List<NodeBehavior> into)
    {
        if (!node.IsAlive || !node.ActiveSelf) return;
        var behaviors = node.Behaviors;
        for (var i = 0; i < behaviors.Count; i++)
            if (behaviors[i] is Scrollbar bar) into.Add(bar);
        if (node.Find<UiText>() is { } text) into.Add(text);
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) CollectDerived(children[i], into);
    }

    private IRenderer? _measuredWith;
    private Func<string, float, Vector2>? _measure;

    internal Func<string, float, Vector2> MeasureFunc() => MeasureFunc(Renderer ?? _measurer);

    /// <summary><paramref name="r"/>'s text measure as one delegate, made again only when the renderer changes (line caches key on it).</summary>
    internal Func<string, float, Vector2> MeasureFunc(IRenderer r)
    {
        if (r != _measuredWith || _measure is null)
        {
            _measuredWith = r;
            _measure = r.MeasureText;
        }
        return _measure;
    }

    /// <summary>The topmost node under <paramref name="point"/> that takes the pointer, or null.</summary>
    public SceneNode? HitTest(Vector2 point)
    {
        var clips = ClipNodes();
        SceneNode? hit = null;
        var canvas = new RectF(0, 0, CanvasSize.X, CanvasSize.Y);
        var roots = DrawOrder();
        for (var i = 0; i < roots.Count; i++) Hit(roots[i], canvas, Everywhere);
        return hit;

        void Hit(SceneNode node, RectF parent, RectF clip)
        {
            if (!node.IsAlive || !node.ActiveSelf) return;
            var rect = UiLayout.Place(parent, node.Find<RectBox>());
            if (CatchesPointer(node) && rect.Contains(point) && clip.Contains(point)) hit = node;
            if (clips.Contains(node)) clip = clip.Intersect(rect);
            var children = node.Children;
            for (var i = 0; i < children.Count; i++) Hit(children[i], rect, clip);
        }
    }

    private static bool CatchesPointer(SceneNode node)
    {
        var behaviors = node.Behaviors;
        for (var i = 0; i < behaviors.Count; i++)
        {
            var b = behaviors[i];
            if (!b.Enabled) continue;
            if (b is UiImage { CatchesPointer: true } || b is UiText { CatchesPointer: true } || b is IPointerTarget) return true;
        }
        return false;
    }

    /// <summary>The first live, enabled <typeparamref name="T"/> on <paramref name="node"/> or above it.</summary>
    internal static T? FindUp<T>(SceneNode? node) where T : class
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            var behaviors = n.Behaviors;
            for (var i = 0; i < behaviors.Count; i++)
                if (behaviors[i] is T t && behaviors[i].IsActiveAndEnabled) return t;
        }
        return null;
    }

    // ---------------------------------------------------------------- pointer

    private void RoutePointer()
    {
        var input = _runtime.Input;
        var overlays = Overlays;
        // What is in front of the app (an ad, another app) takes the keys before any screen reads them.
        if (overlays is not null) OfferKeys(overlays, input);
        // A pointer that did nothing this frame changes nothing: no press, drag, click or hover to follow.
        if (!input.AnyPointerInput) return;
        RefreshLayout();
        // Each event in turn, as it happened: a press and a release inside one frame are a click.
        input.ForEachPointerEvent(_routeEvent);
    }

    /// <summary>
    /// Offers this frame's key events to the visible overlays that take input, topmost first. When
    /// one takes them the app sees no key this frame (<see cref="InputState.TakeKeys"/>).
    /// </summary>
    private void OfferKeys(OverlayStack overlays, InputState input)
    {
        if (input.KeysTaken) return;
        _keyEvents.Clear();
        // By index: the list's interface enumerator is a generic type of its own for a struct element.
        var events = input.Events;
        for (var i = 0; i < events.Count; i++)
            if (!events[i].IsPointer) _keyEvents.Add(events[i]);
        foreach (var o in overlays.VisibleTopFirst())
        {
            if (o is not IOverlayInput taker || !taker.HandleKeys(_keyEvents)) continue;
            input.TakeKeys();
            return;
        }
    }

    private readonly List<InputEvent> _keyEvents = new();

    /// <summary>True when a visible overlay used the pointer event in hand.</summary>
    private bool OfferPointer(OverlayStack overlays, InputState input)
    {
        var kind = input.PointerWentDown ? InputEventKind.PointerDown
            : input.PointerWentUp ? InputEventKind.PointerUp
            : input.Wheel != Vector2.Zero ? InputEventKind.Wheel
            : InputEventKind.PointerMove;
        var pointer = new OverlayPointer(kind, input.PointerPosition, (Renderer ?? _measurer).CanvasSize);
        foreach (var o in overlays.VisibleTopFirst())
        {
            if (o is not IOverlayInput taker) continue;
            var tap = _recorder?.TapOn(taker, pointer);
            if (!taker.HandlePointer(pointer)) continue;
            _recorder?.OverlayTook(taker, pointer, tap);
            return true;
        }
        return false;
    }

    /// <summary>One pointer event: the input's pointer properties describe it alone.</summary>
    private void RouteEvent()
    {
        var input = _runtime.Input;
        var overlays = Overlays;
        if (overlays is not null && (OfferPointer(overlays, input) || overlays.AnyVisible))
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
            _swipeArea = FindUp<SwipeArea>(hit);
            _recorder?.Pressed(hit, _dragTarget, _swipeArea);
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
            var swipeArea = _swipeArea is { IsActiveAndEnabled: true } area ? area : null;
            if (click) _recorder?.Clicked(button!);
            else _recorder?.Released(_pressPosition, position);
            ResetGesture();
            if (click) button!.PerformClick();
            // Watched beside the drag: a swipe over a scroll view is a swipe all the same.
            else swipeArea?.GestureEnded(_pressPosition, position);
        }

        if (input.Wheel != Vector2.Zero && FindUp<IWheelTarget>(hit) is { } wheelTarget)
        {
            _recorder?.Turned(hit, wheelTarget, input.Wheel.Y);
            wheelTarget.OnWheel(new PointerEvent(position, _pressed ? _pressPosition : position, PointerButton.Primary, input.Wheel * WheelStep));
            _lastWheelNode = ((NodeBehavior)wheelTarget).Node;
            _lastWheelFrame = _runtime.Clock.Frame;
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
        _swipeArea = null;
    }

    // ---------------------------------------------------------------- drawing

    private void Render()
    {
        var renderer = Renderer;
        RefreshLayout();
        // Without a window there is nothing to paint; what the layout derives is kept up all the same.
        if (renderer is null or NullRenderer) return;
        DrawFrame(renderer);
    }

    /// <summary>
    /// Draws the whole frame as the screen shows it into <paramref name="renderer"/>: the camera's
    /// background, the UI, the phone's overlays and the focus ring. Also used to look at a frame
    /// without a window (<see cref="DrawingRecorder"/>).
    /// </summary>
    public void DrawFrame(IRenderer renderer)
    {
        var background = Background;
        renderer.BeginFrame(background);
        _painter.Paint(this, renderer, background);
        Overlays?.Draw(renderer, _runtime.Clock, aboveFocus: false);
        Focus.Draw(renderer);
        Overlays?.Draw(renderer, _runtime.Clock, aboveFocus: true);
        renderer.EndFrame();
    }

    private Rgba Background => ActiveCamera()?.BackgroundColor ?? Rgba.Black;

    private Camera? ActiveCamera()
    {
        TakeViews();
        foreach (var c in _cameras!)
            if (c.IsActiveAndEnabled) return c;
        return null;
    }

    /// <summary>Draws the UI into <paramref name="renderer"/> without starting or ending a frame (tests, tools).</summary>
    public void Paint(IRenderer renderer) => _painter.Paint(this, renderer, Background);
}
