using System.Numerics;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;

namespace Glimmerkin.Platform.Ui;

/// <summary>
/// A node's rectangle, laid out against its parent's: anchors are fractions of the parent
/// rectangle with (0, 0) at its lower-left corner and y up; offsets move the lower-left and
/// upper-right corners away from their anchors, in canvas pixels. By default a box fills its parent.
/// </summary>
public sealed class RectBox : NodeBehavior
{
    public Vector2 AnchorMin = new(0f, 0f);
    public Vector2 AnchorMax = new(1f, 1f);
    public Vector2 OffsetMin = Vector2.Zero;
    public Vector2 OffsetMax = Vector2.Zero;
    public Vector2 Pivot = new(0.5f, 0.5f);

    /// <summary>
    /// Where the pivot sits, measured from the point the anchors give it (the anchors
    /// interpolated by the pivot), y up. Setting it moves the box without resizing it.
    /// </summary>
    public Vector2 AnchoredPosition
    {
        get => OffsetMin + (OffsetMax - OffsetMin) * Pivot;
        set
        {
            var shift = value - AnchoredPosition;
            OffsetMin += shift;
            OffsetMax += shift;
        }
    }

    /// <summary>How much larger the box is than the span of its anchors. Setting it keeps the pivot in place.</summary>
    public Vector2 SizeDelta
    {
        get => OffsetMax - OffsetMin;
        set
        {
            var at = AnchoredPosition;
            OffsetMin = at - value * Pivot;
            OffsetMax = at + value * (Vector2.One - Pivot);
        }
    }

    /// <summary>The box in canvas pixels (origin top left, y down), laid out against the running canvas.</summary>
    public RectF CanvasRect => UiLayout.CanvasRectOf(Node);

    /// <summary>Width and height in canvas pixels.</summary>
    public Vector2 Size
    {
        get
        {
            var r = CanvasRect;
            return new Vector2(r.Width, r.Height);
        }
    }

    /// <summary>Resizes the box on one axis (0 = x, 1 = y) to <paramref name="size"/> pixels, keeping the pivot in place.</summary>
    public void SetSize(int axis, float size, float parentSize)
    {
        var delta = SizeDelta;
        var span = (axis == 0 ? AnchorMax.X - AnchorMin.X : AnchorMax.Y - AnchorMin.Y) * parentSize;
        if (axis == 0) delta.X = size - span;
        else delta.Y = size - span;
        SizeDelta = delta;
    }
}
