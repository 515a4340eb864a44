using System.Numerics;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;

namespace Glimmerkin.Platform.Ui;

/// <summary>
/// Moves a content box inside a viewport by drags and the wheel, horizontally and/or
/// vertically, with edge handling (<see cref="MovementKind"/>), inertia and optional scrollbars.
/// Positions and bounds are kept in the viewport's local space: y up, origin at its pivot.
/// <para>
/// A derived view may tune three seams: <see cref="VelocityFollowRate"/> (how fast the measured
/// drag velocity follows the content, per second), <see cref="DragFactor"/> (content movement per
/// pointer pixel) and <see cref="KeepsWheelState"/> (whether a wheel turn softens the elastic
/// return this frame).
/// </para>
/// </summary>
public class ScrollView : NodeBehavior, IDragTarget, IWheelTarget
{
    /// <summary>The rubber band's stiffness when content is pulled past an edge.</summary>
    public const float RubberBand = 0.55f;
    /// <summary>The elastic return takes this many times longer in a frame in which the wheel moved.</summary>
    public const float WheelSmoothing = 3f;

    public RectBox? Content;
    public bool Horizontal = true;
    public bool Vertical = true;
    public MovementKind Movement = MovementKind.Elastic;
    /// <summary>Smoothing time, in seconds, of the elastic return.</summary>
    public float Elasticity = 0.1f;
    public bool Inertia = true;
    /// <summary>Fraction of the velocity left after one second of coasting.</summary>
    public float DecelerationRate = 0.135f;
    public float WheelSensitivity = 1f;
    /// <summary>The visible window onto the content; the view's own rectangle when unset.</summary>
    public RectBox? Viewport;
    public Scrollbar? HorizontalBar;
    public Scrollbar? VerticalBar;
    public ScrollbarVisibility HorizontalBarVisibility = ScrollbarVisibility.Permanent;
    public ScrollbarVisibility VerticalBarVisibility = ScrollbarVisibility.Permanent;
    /// <summary>Gap between viewport and bar when the view lays them out (<see cref="ScrollbarVisibility.AutoHideAndExpandViewport"/>).</summary>
    public float HorizontalBarSpacing;
    public float VerticalBarSpacing;

    /// <summary>Raised with the normalised position in every late tick in which the view moved or resized.</summary>
    public ValueEvent<Vector2> ValueChanged { get; } = new();

    /// <summary>Content units per second; measured while dragging, decaying after release.</summary>
    public Vector2 Velocity { get; set; }
    public bool Dragging { get; private set; }

    /// <summary>Rate, per second, at which the velocity measured while dragging follows the content.</summary>
    protected virtual float VelocityFollowRate => 10f;
    /// <summary>Content movement per pixel of pointer movement while dragging.</summary>
    protected virtual float DragFactor => 1f;
    /// <summary>Whether the view remembers that the wheel turned this frame (and softens the elastic return).</summary>
    protected virtual bool KeepsWheelState => true;

    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private LocalBounds _viewBounds;
    private LocalBounds _contentBounds;
    private Vector2 _prevPosition;
    private LocalBounds _prevViewBounds;
    private LocalBounds _prevContentBounds;
    private bool _barsShown;
    private bool _wheelScrolling;
    // The bars' own offsets along their axis, before the view made room for the other bar.
    private float? _verticalBarStart;
    private float? _horizontalBarEnd;
    private readonly Action<float> _fromHorizontalBar;
    private readonly Action<float> _fromVerticalBar;

    public ScrollView()
    {
        _fromHorizontalBar = v => SetNormalized(0, v);
        _fromVerticalBar = v => SetNormalized(1, v);
    }

    // ---------------------------------------------------------------- positions

    /// <summary>0 to 1 on each axis: (0, 0) shows the content's lower-left end, (1, 1) its upper-right.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get { UpdateBounds(); return Normalized(0); }
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get { UpdateBounds(); return Normalized(1); }
        set => SetNormalized(1, value);
    }

    private float Normalized(int axis)
    {
        var hidden = LocalBounds.Axis(_contentBounds.Size, axis) - LocalBounds.Axis(_viewBounds.Size, axis);
        var past = LocalBounds.Axis(_viewBounds.Min, axis) - LocalBounds.Axis(_contentBounds.Min, axis);
        if (hidden <= 0.001f) return past > 0.001f ? 1f : 0f;
        return past / hidden;
    }

    private void SetNormalized(int axis, float value)
    {
        if (!IsSet(Content)) return;
        UpdateBounds();
        var hidden = LocalBounds.Axis(_contentBounds.Size, axis) - LocalBounds.Axis(_viewBounds.Size, axis);
        var wantedMin = LocalBounds.Axis(_viewBounds.Min, axis) - value * hidden;
        var shift = wantedMin - LocalBounds.Axis(_contentBounds.Min, axis);
        if (MathF.Abs(shift) <= 0.01f) return;
        var at = Content!.AnchoredPosition;
        Content.AnchoredPosition = LocalBounds.WithAxis(at, axis, LocalBounds.Axis(at, axis) + shift);
        Velocity = LocalBounds.WithAxis(Velocity, axis, 0f);
        UpdateBounds();
    }

    /// <summary>Stops any coasting.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    /// <summary>Shows the content's start: its left and top end (a button may call this).</summary>
    public void ScrollToStart() => ScrollTo(0f, 1f);

    /// <summary>Shows the content's end: its right and bottom end.</summary>
    public void ScrollToEnd() => ScrollTo(1f, 0f);

    private void ScrollTo(float x, float y)
    {
        if (Horizontal) SetNormalized(0, x);
        if (Vertical) SetNormalized(1, y);
    }

    // ---------------------------------------------------------------- pointer

    public void OnDragArmed(PointerEvent e)
    {
        if (e.Button != PointerButton.Primary) return;
        Velocity = Vector2.Zero;
    }

    public void OnDragStart(PointerEvent e)
    {
        if (e.Button != PointerButton.Primary || !IsActiveAndEnabled || !IsSet(Content)) return;
        UpdateBounds();
        _pointerStart = Vector2.Zero;
        TryViewportLocal(e.Position, out _pointerStart);
        _contentStart = Content!.AnchoredPosition;
        Dragging = true;
    }

    public void OnDragMove(PointerEvent e)
    {
        if (!Dragging || e.Button != PointerButton.Primary || !IsActiveAndEnabled || !IsSet(Content)) return;
        if (!TryViewportLocal(e.Position, out var local)) return;
        UpdateBounds();
        var position = _contentStart + (local - _pointerStart) * DragFactor;
        var offset = EdgeOffset(position - Content!.AnchoredPosition);
        position += offset;
        if (Movement == MovementKind.Elastic)
        {
            if (offset.X != 0f) position.X -= RubberBandPull(offset.X, _viewBounds.Size.X);
            if (offset.Y != 0f) position.Y -= RubberBandPull(offset.Y, _viewBounds.Size.Y);
        }
        SetContentPosition(position);
    }

    public void OnDragEnd(PointerEvent e)
    {
        if (e.Button != PointerButton.Primary) return;
        Dragging = false;
    }

    public void OnWheel(PointerEvent e)
    {
        if (!IsActiveAndEnabled || !IsSet(Content)) return;
        UpdateBounds();
        var delta = e.Wheel;
        // A wheel turned away from the user shows what lies above: the content moves down.
        delta.Y = -delta.Y;
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0f;
        }
        if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0f;
        }
        var position = Content!.AnchoredPosition + delta * WheelSensitivity;
        if (Movement == MovementKind.Clamped) position += EdgeOffset(position - Content.AnchoredPosition);
        SetContentPosition(position);
        UpdateBounds();
        if (KeepsWheelState) _wheelScrolling = true;
    }

    /// <summary>How far a pull of <paramref name="overshoot"/> past an edge actually moves the content: less the further it goes.</summary>
    public static float RubberBandPull(float overshoot, float viewSize) =>
        (1f - 1f / (MathF.Abs(overshoot) * RubberBand / viewSize + 1f)) * viewSize * MathF.Sign(overshoot);

    // ---------------------------------------------------------------- frame

    protected internal override void OnEnabled()
    {
        if (IsSet(HorizontalBar)) HorizontalBar!.ValueChanged.Subscribe(_fromHorizontalBar);
        if (IsSet(VerticalBar)) VerticalBar!.ValueChanged.Subscribe(_fromVerticalBar);
        _barsShown = false;
        if (IsSet(Content)) StorePrevious();
    }

    protected internal override void OnDisabled()
    {
        if (HorizontalBar is not null) HorizontalBar.ValueChanged.Unsubscribe(_fromHorizontalBar);
        if (VerticalBar is not null) VerticalBar.ValueChanged.Unsubscribe(_fromVerticalBar);
        Dragging = false;
        _wheelScrolling = false;
        Velocity = Vector2.Zero;
    }

    protected internal override void OnLateTick()
    {
        if (!IsSet(Content)) return;
        UiSystem.For(Runtime)?.RefreshLayout();
        UpdateBarVisibility();
        UpdateBounds();
        var dt = Runtime.Clock.DeltaTime;
        var offset = EdgeOffset(Vector2.Zero);
        if (!Dragging && (!IsZero(offset) || !IsZero(Velocity)))
        {
            var position = Content!.AnchoredPosition;
            var velocity = Velocity;
            for (var axis = 0; axis < 2; axis++)
            {
                var v = LocalBounds.Axis(velocity, axis);
                var p = LocalBounds.Axis(position, axis);
                var o = LocalBounds.Axis(offset, axis);
                if (Movement == MovementKind.Elastic && o != 0f)
                {
                    var smoothing = _wheelScrolling ? Elasticity * WheelSmoothing : Elasticity;
                    p = Spring.Step(p, p + o, ref v, smoothing, dt);
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p += v * dt;
                }
                else
                {
                    v = 0f;
                }
                velocity = LocalBounds.WithAxis(velocity, axis, v);
                position = LocalBounds.WithAxis(position, axis, p);
            }
            Velocity = velocity;
            if (!IsZero(Velocity))
            {
                if (Movement == MovementKind.Clamped) position += EdgeOffset(position - Content.AnchoredPosition);
                SetContentPosition(position);
            }
        }

        if (Dragging && Inertia && dt > 0f)
        {
            var measured = (Content!.AnchoredPosition - _prevPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, measured, Math.Clamp(dt * VelocityFollowRate, 0f, 1f));
        }

        if (_viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || Content!.AnchoredPosition != _prevPosition)
        {
            UpdateBars(offset);
            ValueChanged.Raise(NormalizedPosition);
            StorePrevious();
        }
        else if (!_barsShown)
        {
            UpdateBars(offset);
        }
        _wheelScrolling = false;
    }

    private static bool IsZero(Vector2 v) => v.LengthSquared() < 1e-10f;

    private void StorePrevious()
    {
        UpdateBounds();
        _prevPosition = Content!.AnchoredPosition;
        _prevViewBounds = _viewBounds;
        _prevContentBounds = _contentBounds;
    }

    /// <summary>Moves the content on the enabled axes; the bounds follow.</summary>
    protected void SetContentPosition(Vector2 position)
    {
        var at = Content!.AnchoredPosition;
        if (!Horizontal) position.X = at.X;
        if (!Vertical) position.Y = at.Y;
        if (position == at) return;
        Content.AnchoredPosition = position;
        UpdateBounds();
    }

    // ---------------------------------------------------------------- bounds

    private SceneNode ViewNode => IsSet(Viewport) ? Viewport!.Node : Node;
    private Vector2 ViewPivot => IsSet(Viewport) ? Viewport!.Pivot : Sibling<RectBox>()?.Pivot ?? new Vector2(0.5f, 0.5f);

    /// <summary>The viewport's canvas rectangle (content outside it is clipped).</summary>
    public RectF ViewportRect => UiLayout.CanvasRectOf(ViewNode);

    /// <summary>The node whose subtree is clipped to the viewport.</summary>
    internal SceneNode ClipNode => ViewNode;

    /// <summary>A canvas point in the viewport's local space; false when the viewport has no area.</summary>
    protected bool TryViewportLocal(Vector2 canvasPoint, out Vector2 local)
    {
        var rect = ViewportRect;
        var pivot = UiLayout.PivotPoint(rect, ViewPivot);
        local = new Vector2(canvasPoint.X - pivot.X, pivot.Y - canvasPoint.Y);
        return rect.Width > 0f && rect.Height > 0f;
    }

    private LocalBounds ToLocal(RectF rect, Vector2 pivot) =>
        new(new Vector2(rect.X - pivot.X, pivot.Y - rect.Bottom), new Vector2(rect.Right - pivot.X, pivot.Y - rect.Y));

    /// <summary>Recomputes the viewport and content bounds from the current layout.</summary>
    protected void UpdateBounds()
    {
        var viewRect = ViewportRect;
        var pivot = UiLayout.PivotPoint(viewRect, ViewPivot);
        _viewBounds = ToLocal(viewRect, pivot);
        if (!IsSet(Content))
        {
            _contentBounds = default;
            return;
        }
        var content = ToLocal(Content!.CanvasRect, pivot);
        // Content smaller than the viewport rests where its pivot puts it: its bounds take the
        // viewport's size around that point, so it neither scrolls nor drifts on that axis.
        var size = content.Size;
        var center = content.Center;
        var excess = _viewBounds.Size - size;
        if (excess.X > 0f)
        {
            center.X -= excess.X * (Content.Pivot.X - 0.5f);
            size.X = _viewBounds.Size.X;
        }
        if (excess.Y > 0f)
        {
            center.Y -= excess.Y * (Content.Pivot.Y - 0.5f);
            size.Y = _viewBounds.Size.Y;
        }
        _contentBounds = new LocalBounds(center - size / 2f, center + size / 2f);
    }

    /// <summary>
    /// The move that brings the content back to the viewport's edges after moving it by
    /// <paramref name="delta"/>: zero when unrestricted; per enabled axis, the amount that puts a
    /// content edge that would lie inside the viewport back on the viewport's edge (left and top first).
    /// </summary>
    protected Vector2 EdgeOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (Movement == MovementKind.Unrestricted) return offset;
        var min = _contentBounds.Min + delta;
        var max = _contentBounds.Max + delta;
        if (Horizontal)
        {
            var toLeft = _viewBounds.Min.X - min.X;
            var toRight = _viewBounds.Max.X - max.X;
            if (toLeft < -0.001f) offset.X = toLeft;
            else if (toRight > 0.001f) offset.X = toRight;
        }
        if (Vertical)
        {
            var toTop = _viewBounds.Max.Y - max.Y;
            var toBottom = _viewBounds.Min.Y - min.Y;
            if (toTop > 0.001f) offset.Y = toTop;
            else if (toBottom < -0.001f) offset.Y = toBottom;
        }
        return offset;
    }

    // ---------------------------------------------------------------- scrollbars

    private bool Needs(int axis) =>
        LocalBounds.Axis(_contentBounds.Size, axis) > LocalBounds.Axis(_viewBounds.Size, axis) + 0.01f;

    private void UpdateBarVisibility()
    {
        var driveViewport = (HorizontalBarVisibility == ScrollbarVisibility.AutoHideAndExpandViewport
                || VerticalBarVisibility == ScrollbarVisibility.AutoHideAndExpandViewport)
            && IsSet(Viewport) && Viewport!.Node.Parent == Node;
        if (driveViewport) LayOutViewport(false, false);
        UpdateBounds();
        var showH = Horizontal && Needs(0);
        var showV = Vertical && Needs(1);
        if (driveViewport)
        {
            // The bars take room from the viewport, which may make the other one needed too.
            LayOutViewport(ExpandsFor(HorizontalBar, HorizontalBarVisibility) && showH, ExpandsFor(VerticalBar, VerticalBarVisibility) && showV);
            UpdateBounds();
            showH = Horizontal && Needs(0);
            showV = Vertical && Needs(1);
            LayOutViewport(ExpandsFor(HorizontalBar, HorizontalBarVisibility) && showH, ExpandsFor(VerticalBar, VerticalBarVisibility) && showV);
            UpdateBounds();
        }
        ShowBar(HorizontalBar, HorizontalBarVisibility, showH);
        ShowBar(VerticalBar, VerticalBarVisibility, showV);
        if (driveViewport) LayOutBars(showH, showV);
    }

    private static bool ExpandsFor(Scrollbar? bar, ScrollbarVisibility visibility) =>
        IsSet(bar) && visibility == ScrollbarVisibility.AutoHideAndExpandViewport;

    private static void ShowBar(Scrollbar? bar, ScrollbarVisibility visibility, bool needed)
    {
        if (!IsSet(bar) || visibility == ScrollbarVisibility.Permanent) return;
        if (bar!.Node.ActiveSelf != needed) bar.Node.SetActive(needed);
    }

    private float BarThickness(Scrollbar? bar, bool vertical)
    {
        if (!IsSet(bar)) return 0f;
        var r = UiLayout.CanvasRectOf(bar!.Node);
        return vertical ? r.Width : r.Height;
    }

    /// <summary>The viewport fills the view less the room of the shown bars (right and bottom edges).</summary>
    private void LayOutViewport(bool horizontalShown, bool verticalShown)
    {
        var v = Viewport!;
        v.AnchorMin = Vector2.Zero;
        v.AnchorMax = Vector2.One;
        v.OffsetMin = new Vector2(0f, horizontalShown ? BarThickness(HorizontalBar, false) + HorizontalBarSpacing : 0f);
        v.OffsetMax = new Vector2(verticalShown ? -(BarThickness(VerticalBar, true) + VerticalBarSpacing) : 0f, 0f);
    }

    /// <summary>
    /// When both bars give way to the viewport, each stops short of the other where it is shown,
    /// measured from the offsets the bar was laid out with.
    /// </summary>
    private void LayOutBars(bool horizontalShown, bool verticalShown)
    {
        if (!ExpandsFor(VerticalBar, VerticalBarVisibility) || !ExpandsFor(HorizontalBar, HorizontalBarVisibility)) return;
        if (VerticalBar!.Sibling<RectBox>() is { } vb)
        {
            _verticalBarStart ??= vb.OffsetMin.Y;
            vb.OffsetMin = vb.OffsetMin with { Y = _verticalBarStart.Value + (horizontalShown ? BarThickness(HorizontalBar, false) + HorizontalBarSpacing : 0f) };
        }
        if (HorizontalBar!.Sibling<RectBox>() is { } hb)
        {
            _horizontalBarEnd ??= hb.OffsetMax.X;
            hb.OffsetMax = hb.OffsetMax with { X = _horizontalBarEnd.Value - (verticalShown ? BarThickness(VerticalBar, true) + VerticalBarSpacing : 0f) };
        }
    }

    /// <summary>Handles show how much of the content is in view (less an overshoot) and where.</summary>
    private void UpdateBars(Vector2 offset)
    {
        _barsShown = true;
        if (IsSet(HorizontalBar))
        {
            var size = _contentBounds.Size.X > 0f ? (_viewBounds.Size.X - MathF.Abs(offset.X)) / _contentBounds.Size.X : 1f;
            HorizontalBar!.Show(Normalized(0), size);
        }
        if (IsSet(VerticalBar))
        {
            var size = _contentBounds.Size.Y > 0f ? (_viewBounds.Size.Y - MathF.Abs(offset.Y)) / _contentBounds.Size.Y : 1f;
            VerticalBar!.Show(Normalized(1), size);
        }
    }
}
