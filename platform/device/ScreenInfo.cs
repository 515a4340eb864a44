namespace Glimmerkin.Platform.Device;

/// <summary>
/// What the app can ask about the phone's screen: its size in whole pixels and its safe
/// area (lower-left origin). The host registers one in the engine's services.
/// </summary>
public sealed class ScreenInfo
{
    public ScreenInfo(int width, int height, ScreenRect safeArea)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "the screen must have a positive size");
        Width = width;
        Height = height;
        SafeArea = safeArea;
    }

    public static ScreenInfo For(DeviceProfile profile) => new(profile.ScreenWidth, profile.ScreenHeight, profile.SafeArea);

    public int Width { get; private set; }
    public int Height { get; private set; }
    public ScreenRect SafeArea { get; private set; }

    /// <summary>Raised after the screen changed (the device was turned).</summary>
    public event Action? Changed;

    /// <summary>
    /// Turns the device a quarter turn counter-clockwise: width and height swap and the safe
    /// area turns with the screen, so the band that was at the top is now on the left.
    /// </summary>
    public void Rotate()
    {
        var s = SafeArea;
        // A point (x, y) of the old screen lands at (oldHeight - y, x) on the turned one.
        SafeArea = new ScreenRect(Height - s.Top, s.X, s.Height, s.Width);
        (Width, Height) = (Height, Width);
        Changed?.Invoke();
    }
}
