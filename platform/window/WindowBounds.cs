namespace Glimmerkin.Platform.Window;

/// <summary>A window's or a monitor's rectangle on the desktop, in screen pixels (origin top left, y down).</summary>
public readonly record struct WindowBounds(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    /// <summary>How much of this rectangle lies on <paramref name="other"/>: the width and height of the overlap (0 when none).</summary>
    public (int Width, int Height) Overlap(WindowBounds other) =>
        (Math.Max(0, Math.Min(Right, other.Right) - Math.Max(X, other.X)), Math.Max(0, Math.Min(Bottom, other.Bottom) - Math.Max(Y, other.Y)));
}
