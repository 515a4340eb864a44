using System.Numerics;
using Glimmerkin.Platform.Engine;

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
}
