using System.Numerics;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;

namespace Glimmerkin.Platform.Ui;

/// <summary>
/// A bar with a draggable handle. The handle (a <see cref="RectBox"/> inside the bar's track,
/// which is the handle's parent) covers <see cref="Size"/> of the track at <see cref="Value"/>,
/// both from 0 to 1. Dragging the handle, or pressing the track, changes the value and raises
/// <see cref="ValueChanged"/>; a scroll view that owns the bar sets both from its content.
/// </summary>
public sealed class Scrollbar : NodeBehavior, IDragTarget
{
    public RectBox? Handle;
    public ScrollbarDirection Direction = ScrollbarDirection.BottomToTop;
    public float Value;
    public float Size = 0.2f;
    public bool Interactable = true;

    /// <summary>Raised with the new value when the user moves the handle.</summary>
    public ValueEvent<float> ValueChanged { get; } = new();

    private float _grab;
    private bool _grabbing;

    public bool IsVertical => Direction is ScrollbarDirection.BottomToTop or ScrollbarDirection.TopToBottom;
    private bool IsReversed => Direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.TopToBottom;

    /// <summary>Sets value and size without raising <see cref="ValueChanged"/> (the owner is the source).</summary>
    public void Show(float value, float size)
    {
        Value = Math.Clamp(value, 0f, 1f);
        Size = Math.Clamp(size, 0f, 1f);
        PlaceHandle();
    }

    /// <summary>Lays the handle's anchors out along the track from the value and size.</summary>
    public void PlaceHandle()
    {
        if (!IsSet(Handle)) return;
        var size = Math.Clamp(Size, 0f, 1f);
        var start = Math.Clamp(Value, 0f, 1f) * (1f - size);
        if (IsReversed) start = 1f - start - size;
        var h = Handle!;
        if (IsVertical)
        {
            h.AnchorMin = h.AnchorMin with { Y = start };
            h.AnchorMax = h.AnchorMax with { Y = start + size };
        }
        else
        {
            h.AnchorMin = h.AnchorMin with { X = start };
            h.AnchorMax = h.AnchorMax with { X = start + size };
        }
    }

    public void OnDragArmed(PointerEvent e)
    {
        _grabbing = false;
        if (!Interactable || !IsSet(Handle) || e.Button != PointerButton.Primary) return;
        var handle = Handle!.CanvasRect;
        // A press on the handle keeps the grab point; a press on the track brings the handle's middle under the pointer.
        _grab = handle.Contains(e.Position) ? Along(e.Position) - Along(handle.Center) : 0f;
        _grabbing = true;
        MoveTo(e.Position);
    }

    public void OnDragStart(PointerEvent e) { }

    public void OnDragMove(PointerEvent e)
    {
        if (_grabbing && e.Button == PointerButton.Primary) MoveTo(e.Position);
    }

    public void OnDragEnd(PointerEvent e) => _grabbing = false;

    /// <summary>Distance along the bar's axis, growing with y up on a vertical bar.</summary>
    private float Along(Vector2 p) => IsVertical ? -p.Y : p.X;

    private void MoveTo(Vector2 pointer)
    {
        var track = UiLayout.CanvasRectOf(Handle!.Node.Parent ?? Node);
        var length = IsVertical ? track.Height : track.Width;
        var free = length * (1f - Math.Clamp(Size, 0f, 1f));
        if (free <= 0f) return;
        var trackStart = IsVertical ? -track.Bottom : track.X;
        var handleStart = Along(pointer) - _grab - length * Size / 2f - trackStart;
        var v = Math.Clamp(handleStart / free, 0f, 1f);
        if (IsReversed) v = 1f - v;
        if (MathF.Abs(v - Value) < 1e-6f) return;
        Value = v;
        PlaceHandle();
        ValueChanged.Raise(v);
    }

    /// <summary>The track's rectangle (the handle's parent), for drawing and tests.</summary>
    public RectF TrackRect => UiLayout.CanvasRectOf(IsSet(Handle) ? Handle!.Node.Parent ?? Node : Node);
}
