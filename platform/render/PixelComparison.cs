namespace Glimmerkin.Platform.Render;

/// <summary>
/// How far two pictures of one size are apart: a pixel differs when one of its channels is
/// further than the tolerance from the other picture's, so the soft edges of shapes and text,
/// which rasterisers place a little differently, do not count.
/// </summary>
public sealed class PixelComparison
{
    /// <summary>
    /// Channel steps (of 255) a pixel may be off by and still count as the same: a quarter, which
    /// the soft edges of text (filtered from the window's font atlas, or drawn from outlines) keep within.
    /// </summary>
    public const int DefaultTolerance = 64;

    private PixelComparison(int differing, int total, PixelImage diff)
    {
        Differing = differing;
        Total = total;
        Diff = diff;
    }

    public int Differing { get; }
    public int Total { get; }
    /// <summary>The share of pixels that differ, in percent.</summary>
    public double Percent => Total == 0 ? 0 : 100.0 * Differing / Total;
    /// <summary>The actual picture faded to grey, with every differing pixel in red.</summary>
    public PixelImage Diff { get; }

    public static PixelComparison Of(PixelImage actual, PixelImage expected, int tolerance = DefaultTolerance)
    {
        if (actual.Width != expected.Width || actual.Height != expected.Height)
            throw new ArgumentException($"pictures of {actual.Width} × {actual.Height} and {expected.Width} × {expected.Height} pixels cannot be compared pixel by pixel");
        var a = actual.Rgba;
        var e = expected.Rgba;
        var diff = new byte[a.Length];
        var differing = 0;
        for (var i = 0; i < a.Length; i += 4)
        {
            var off = Math.Max(Math.Max(Math.Abs(a[i] - e[i]), Math.Abs(a[i + 1] - e[i + 1])), Math.Max(Math.Abs(a[i + 2] - e[i + 2]), Math.Abs(a[i + 3] - e[i + 3])));
            if (off > tolerance)
            {
                differing++;
                (diff[i], diff[i + 1], diff[i + 2]) = ((byte)255, (byte)0, (byte)0);
            }
            else
            {
                // A faint grey copy, so the red stands out and the screen can still be recognised.
                var grey = (byte)(160 + (a[i] * 30 + a[i + 1] * 59 + a[i + 2] * 11) / 100 * 95 / 255);
                (diff[i], diff[i + 1], diff[i + 2]) = (grey, grey, grey);
            }
            diff[i + 3] = 255;
        }
        return new PixelComparison(differing, a.Length / 4, new PixelImage(actual.Width, actual.Height, diff));
    }
}
