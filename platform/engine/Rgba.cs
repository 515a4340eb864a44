namespace Glimmerkin.Platform.Engine;

/// <summary>A colour of four 32-bit float channels, each from 0 to 1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A)
{
    public static readonly Rgba Clear = new(0f, 0f, 0f, 0f);
    public static readonly Rgba Black = new(0f, 0f, 0f, 1f);
    public static readonly Rgba White = new(1f, 1f, 1f, 1f);

    /// <summary>Converts 8-bit channels by dividing each by 255.</summary>
    public static Rgba FromBytes(byte r, byte g, byte b, byte a = 255) =>
        new(r / 255f, g / 255f, b / 255f, a / 255f);

    public Rgba WithAlpha(float a) => new(R, G, B, a);

    public override string ToString() => $"({R:0.####}, {G:0.####}, {B:0.####}, {A:0.####})";
}
