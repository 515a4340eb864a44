/*
 * Holds a picture as floats and turns it into bytes at the end, so many soft layers can pile up
 * without rounding at each step. Fill and Draw mix paint over what is there, Glow adds light and
 * Vignette scales the result down. Calls take effect at once, so order matters: later shapes cover
 * earlier ones, and Vignette darkens just what was drawn before it.
 */
namespace Glimmerkin.Tools.TipArt;

/// <summary>An opaque RGB picture in floats, drawn into with shapes, paints and glows.</summary>
internal sealed class Canvas
{
    /// <summary>
    /// Three floats per pixel, row by row, with red at (y * Width + x) * 3. A new canvas is black.
    /// </summary>
    private readonly float[] _px;

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new float[width * height * 3];
    }

    public int Width { get; }
    public int Height { get; }

    public void Fill(Paint paint)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
                Blend(x, y, paint(x + 0.5f, y + 0.5f), 1f);
    }

    public void Draw(Shape shape, Paint paint, float opacity = 1f)
    {
        // The box grows by 2 pixels because soft edges reach past the outline.
        var (x0, y0, x1, y1) = Clip(shape.X0 - 2, shape.Y0 - 2, shape.X1 + 2, shape.Y1 + 2);
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var px = x + 0.5f;
                var py = y + 0.5f;
                // Half a pixel inside gives 1, on the outline 0.5, half a pixel outside 0.
                var coverage = Math.Clamp(0.5f - shape.Distance(px, py), 0f, 1f);
                if (coverage > 0f) Blend(x, y, paint(px, py), coverage * opacity);
            }
    }

    public void Draw(Shape shape, Col colour) => Draw(shape, Paints.Solid(colour));

    /// <summary>Adds light around a point, falling off smoothly to nothing at <paramref name="radius"/>.</summary>
    public void Glow(float cx, float cy, float radius, Col colour)
    {
        var (x0, y0, x1, y1) = Clip(cx - radius, cy - radius, cx + radius, cy + radius);
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var dx = x + 0.5f - cx;
                var dy = y + 0.5f - cy;
                // 1 at the centre and 0 at the radius. It is squared below, so halfway out a
                // quarter of the light is left.
                var t = 1f - MathF.Sqrt(dx * dx + dy * dy) / radius;
                if (t <= 0f) continue;
                var a = colour.A * t * t;
                var i = (y * Width + x) * 3;
                _px[i] = MathF.Min(1f, _px[i] + colour.R * a);
                _px[i + 1] = MathF.Min(1f, _px[i + 1] + colour.G * a);
                _px[i + 2] = MathF.Min(1f, _px[i + 2] + colour.B * a);
            }
    }

    /// <summary>Darkens the corners a little, which pulls the eye to the middle.</summary>
    public void Vignette(float strength)
    {
        var cx = Width / 2f;
        var cy = Height / 2f;
        var max = MathF.Sqrt(cx * cx + cy * cy);
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var dx = x + 0.5f - cx;
                var dy = y + 0.5f - cy;
                var t = MathF.Sqrt(dx * dx + dy * dy) / max;
                // With strength 0.4, a pixel halfway to the corner keeps 0.95 of its light and the
                // corner about 0.6.
                var k = 1f - strength * t * t * t;
                var i = (y * Width + x) * 3;
                _px[i] *= k;
                _px[i + 1] *= k;
                _px[i + 2] *= k;
            }
    }

    /// <summary>RGB bytes, row by row from the top.</summary>
    public byte[] ToRgb()
    {
        var bytes = new byte[_px.Length];
        for (var i = 0; i < _px.Length; i++) bytes[i] = ToByte(_px[i]);
        return bytes;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// Moves each channel towards the paint by a: from 0.2 towards 1 with a = 0.25 gives 0.4. The
    /// caller must keep x and y inside the canvas.
    /// </summary>
    private void Blend(int x, int y, Col c, float coverage)
    {
        var a = c.A * coverage;
        var i = (y * Width + x) * 3;
        _px[i] += (c.R - _px[i]) * a;
        _px[i + 1] += (c.G - _px[i + 1]) * a;
        _px[i + 2] += (c.B - _px[i + 2]) * a;
    }

    /// <summary>
    /// Start is inclusive and end exclusive, so 2.3 to 5.1 covers pixels 2 to 5. A box wholly off
    /// the canvas gives an empty loop.
    /// </summary>
    private (int, int, int, int) Clip(float x0, float y0, float x1, float y1) =>
        (Math.Max(0, (int)MathF.Floor(x0)), Math.Max(0, (int)MathF.Floor(y0)),
         Math.Min(Width, (int)MathF.Ceiling(x1)), Math.Min(Height, (int)MathF.Ceiling(y1)));
}
