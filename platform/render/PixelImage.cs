namespace Glimmerkin.Platform.Render;

/// <summary>
/// A picture as plain pixels: straight (not premultiplied) RGBA, 4 bytes a pixel, rows top to
/// bottom. What headless pictures are saved from and compared as.
/// </summary>
public sealed class PixelImage
{
    public PixelImage(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a picture of {width} × {height} pixels has no pixels");
        if (rgba.Length != (long)width * height * 4) throw new ArgumentException($"{rgba.Length} bytes are not {width} × {height} RGBA pixels", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    /// <summary>True when <paramref name="other"/> has the same proportions within a pixel, so one can be scaled to the other.</summary>
    public bool SameShapeAs(PixelImage other) =>
        Math.Abs(Height - (double)other.Height * Width / other.Width) <= 1 && Math.Abs(other.Height - (double)Height * other.Width / Width) <= 1;

    /// <summary>
    /// This picture at <paramref name="width"/> × <paramref name="height"/>, no larger than it is:
    /// each new pixel is the average of the pixels it covers (parts of pixels counted by their share).
    /// </summary>
    public PixelImage ScaledDown(int width, int height)
    {
        if (width == Width && height == Height) return this;
        if (width <= 0 || height <= 0 || width > Width || height > Height)
            throw new ArgumentOutOfRangeException(nameof(width), $"{Width} × {Height} cannot be scaled down to {width} × {height}");
        var output = new byte[width * height * 4];
        var kx = (double)Width / width;
        var ky = (double)Height / height;
        Span<double> sum = stackalloc double[4];
        for (var y = 0; y < height; y++)
        {
            var y0 = y * ky;
            var y1 = y0 + ky;
            for (var x = 0; x < width; x++)
            {
                var x0 = x * kx;
                var x1 = x0 + kx;
                sum.Clear();
                var weight = 0.0;
                for (var sy = (int)y0; sy < Math.Min(Height, (int)Math.Ceiling(y1)); sy++)
                {
                    var wy = Math.Min(y1, sy + 1) - Math.Max(y0, sy);
                    for (var sx = (int)x0; sx < Math.Min(Width, (int)Math.Ceiling(x1)); sx++)
                    {
                        var w = wy * (Math.Min(x1, sx + 1) - Math.Max(x0, sx));
                        var i = (sy * Width + sx) * 4;
                        for (var c = 0; c < 4; c++) sum[c] += Rgba[i + c] * w;
                        weight += w;
                    }
                }
                var o = (y * width + x) * 4;
                for (var c = 0; c < 4; c++) output[o + c] = (byte)Math.Clamp(Math.Round(sum[c] / weight), 0, 255);
            }
        }
        return new PixelImage(width, height, output);
    }
}
