/*
 * Holds a picture as one row-major array of float colours and paints on it in call order, each
 * layer blending over what is already there. Polygon and Circle both go through Shape, which turns
 * an inside test and a bounding box into edge coverage. Positions are in pixels with y growing
 * downwards, but colour functions receive 0..1 fractions of the canvas. Values are limited to 0..1
 * only when ToRgbBytes converts them.
 */
using System.Numerics;

namespace Glimmerkin.Tools.AdArt;

/// <summary>An RGB float canvas with anti-aliased shape painting (4×4 samples per pixel at edges).</summary>
internal sealed class Canvas
{
    private readonly Vector3[] _pixels;

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        _pixels = new Vector3[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Sets every pixel from its position in 0..1 coordinates.</summary>
    public void Fill(Func<float, float, Vector3> color)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
                _pixels[y * Width + x] = color((x + 0.5f) / Width, (y + 0.5f) / Height);
    }

    /// <summary>Lays a colour over every pixel with an alpha given by position in pixels (for glows).</summary>
    public void Glow(Func<float, float, float> alpha, Vector3 color)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var a = Math.Clamp(alpha(x + 0.5f, y + 0.5f), 0f, 1f);
                if (a <= 0) continue;
                ref var p = ref _pixels[y * Width + x];
                p = Vector3.Lerp(p, color, a);
            }
    }

    /// <summary>Paints a shape given by an inside test in pixel coordinates, within a bounding box.</summary>
    public void Shape(Func<Vector2, bool> inside, (float X0, float Y0, float X1, float Y1) box, Func<float, float, Vector3> color, float opacity = 1f)
    {
        const int n = 4;
        // Clipping to the canvas lets shapes stick out past its edges. Anything the inside test
        // accepts beyond the box is cut off, so the box must enclose the whole shape.
        var x0 = Math.Max(0, (int)MathF.Floor(box.X0));
        var y0 = Math.Max(0, (int)MathF.Floor(box.Y0));
        var x1 = Math.Min(Width - 1, (int)MathF.Ceiling(box.X1));
        var y1 = Math.Min(Height - 1, (int)MathF.Ceiling(box.Y1));
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
            {
                var hits = 0;
                for (var sy = 0; sy < n; sy++)
                    for (var sx = 0; sx < n; sx++)
                        if (inside(new Vector2(x + (sx + 0.5f) / n, y + (sy + 0.5f) / n))) hits++;
                if (hits == 0) continue;
                ref var p = ref _pixels[y * Width + x];
                // The colour is taken once, at the pixel's centre, and only its weight follows
                // coverage: 8 hits of 16 at opacity 0.5 blend in a quarter of it.
                p = Vector3.Lerp(p, color((x + 0.5f) / Width, (y + 0.5f) / Height), opacity * hits / (n * n));
            }
    }

    public void Polygon(Vector2[] points, Func<float, float, Vector3> color, float opacity = 1f)
    {
        // Min and Max throw on an empty array, so a polygon needs at least one point.
        var box = (points.Min(p => p.X), points.Min(p => p.Y), points.Max(p => p.X), points.Max(p => p.Y));
        Shape(q => Contains(points, q), box, color, opacity);
    }

    public void Polygon(Vector2[] points, Vector3 color, float opacity = 1f) => Polygon(points, (_, _) => color, opacity);

    public void Circle(Vector2 center, float radius, Vector3 color, float opacity = 1f) =>
        Shape(q => Vector2.DistanceSquared(q, center) <= radius * radius,
            (center.X - radius, center.Y - radius, center.X + radius, center.Y + radius), (_, _) => color, opacity);

    private static bool Contains(Vector2[] poly, Vector2 q)
    {
        var inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            // Even-odd rule: each edge crossed to the right of q flips the result, so doubly
            // covered areas count as outside. An edge counts only when its ends lie on different
            // sides of q.Y, which also skips horizontal edges and keeps the divisor from being
            // zero.
            if ((a.Y > q.Y) != (b.Y > q.Y) && q.X < (b.X - a.X) * (q.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    public byte[] ToRgbBytes()
    {
        var bytes = new byte[Width * Height * 3];
        for (var i = 0; i < _pixels.Length; i++)
        {
            // Clamping first keeps each product within 0..255, so the byte cast cannot overflow.
            var p = Vector3.Clamp(_pixels[i], Vector3.Zero, Vector3.One);
            bytes[i * 3] = (byte)MathF.Round(p.X * 255);
            bytes[i * 3 + 1] = (byte)MathF.Round(p.Y * 255);
            bytes[i * 3 + 2] = (byte)MathF.Round(p.Z * 255);
        }
        return bytes;
    }
}
