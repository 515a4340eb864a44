namespace Glimmerkin.Platform.Engine;

/// <summary>A colour of four 8-bit channels (0 to 255), as layouts and palettes write them.</summary>
public readonly record struct Rgba8(byte R, byte G, byte B, byte A)
{
    /// <summary>The engine's float colour: each channel divided by 255.</summary>
    public Rgba ToRgba() => Rgba.FromBytes(R, G, B, A);

    public override string ToString() => $"({R}, {G}, {B}, {A})";
}
