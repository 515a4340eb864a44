namespace Glimmerkin.Tools.TipArt;

/// <summary>Colour as a function of the pixel position.</summary>
internal delegate Col Paint(float x, float y);

/// <summary>The paints the pictures use.</summary>
internal static class Paints
{
    public static Paint Solid(Col c) => (_, _) => c;

    public static Paint Vertical(float y0, float y1, Col top, Col bottom) =>
        (_, y) => Col.Lerp(top, bottom, (y - y0) / MathF.Max(y1 - y0, 1e-3f));

    public static Paint Horizontal(float x0, float x1, Col left, Col right) =>
        (x, _) => Col.Lerp(left, right, (x - x0) / MathF.Max(x1 - x0, 1e-3f));

    public static Paint Radial(float cx, float cy, float r, Col inner, Col outer) =>
        (x, y) => Col.Lerp(inner, outer, MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / r);

    /// <summary>A sky of three bands, blended smoothly.</summary>
    public static Paint Sky(float height, Col top, Col middle, Col horizon) => (_, y) =>
    {
        var t = y / height;
        return t < 0.55f ? Col.Lerp(top, middle, t / 0.55f) : Col.Lerp(middle, horizon, (t - 0.55f) / 0.45f);
    };
}
