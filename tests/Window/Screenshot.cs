using Raylib_cs;

namespace Glimmerkin.Tests.Window;

/// <summary>A saved PNG, read back for pixel checks.</summary>
internal sealed class Screenshot : IDisposable
{
    private Image _image;

    public Screenshot(string path)
    {
        Path = path;
        _image = Raylib.LoadImage(path);
        Assert.True(_image.Width > 0, $"could not read {path}");
    }

    public string Path { get; }
    public int Width => _image.Width;
    public int Height => _image.Height;

    public Color At(int x, int y) => Raylib.GetImageColor(_image, x, y);

    /// <summary>Asserts the pixel is within <paramref name="tolerance"/> of (r, g, b) per channel and opaque.</summary>
    public void AssertColor(int x, int y, int r, int g, int b, int tolerance = 3)
    {
        var c = At(x, y);
        var ok = Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance && c.A == 255;
        Assert.True(ok, $"pixel ({x}, {y}) is ({c.R}, {c.G}, {c.B}, {c.A}); expected ({r}, {g}, {b}, 255) in {Path}");
    }

    /// <summary>Pixels inside the window rectangle whose colour is far from (r, g, b).</summary>
    public int CountDifferent(int x0, int y0, int x1, int y1, int r, int g, int b, int threshold = 60)
    {
        var n = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                var c = At(x, y);
                if (Math.Abs(c.R - r) + Math.Abs(c.G - g) + Math.Abs(c.B - b) > threshold) n++;
            }
        return n;
    }

    /// <summary>Pixels that differ at all from <paramref name="other"/>'s, which must be of the same size.</summary>
    public int DifferingPixels(Screenshot other)
    {
        Assert.Equal((Width, Height), (other.Width, other.Height));
        var differing = 0;
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
                if (!At(x, y).Equals(other.At(x, y))) differing++;
        return differing;
    }

    public void Dispose() => Raylib.UnloadImage(_image);
}
