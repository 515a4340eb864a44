using System.Numerics;

namespace Glimmerkin.Platform.Ui;

/// <summary>An axis-aligned box in a viewport's local space (y up, origin at the viewport's pivot).</summary>
internal readonly record struct LocalBounds(Vector2 Min, Vector2 Max)
{
    public Vector2 Size => Max - Min;
    public Vector2 Center => (Min + Max) / 2f;

    public static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    public static Vector2 WithAxis(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };
}
