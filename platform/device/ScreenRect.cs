namespace Glimmerkin.Platform.Device;

/// <summary>
/// A rectangle in screen pixels as the phone reports it: origin at the screen's lower-left
/// corner, y up (unlike <see cref="Render.RectF"/>, which is top-left, y down).
/// </summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Top => Y + Height;
}
