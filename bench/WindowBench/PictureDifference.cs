using Raylib_cs;

namespace Glimmerkin.Bench.WindowBench;

/// <summary>How far two screenshots of the same size are apart: the share of pixels that differ visibly.</summary>
internal static class PictureDifference
{
    /// <summary>A channel this far apart (of 255) counts as a visible difference.</summary>
    private const int Visible = 24;

    public static string Between(string ours, string theirs)
    {
        var a = Raylib.LoadImage(ours);
        var b = Raylib.LoadImage(theirs);
        try
        {
            if (a.Width == 0 || b.Width == 0) return "(a screenshot is missing)";
            if (a.Width != b.Width || a.Height != b.Height) return $"(sizes differ: {a.Width}x{a.Height} and {b.Width}x{b.Height})";
            var differ = 0;
            for (var y = 0; y < a.Height; y++)
                for (var x = 0; x < a.Width; x++)
                {
                    var p = Raylib.GetImageColor(a, x, y);
                    var q = Raylib.GetImageColor(b, x, y);
                    if (Math.Abs(p.R - q.R) > Visible || Math.Abs(p.G - q.G) > Visible || Math.Abs(p.B - q.B) > Visible) differ++;
                }
            return $"{100.0 * differ / (a.Width * a.Height):0.00} % of {a.Width}x{a.Height} pixels differ by more than {Visible}/255";
        }
        finally
        {
            Raylib.UnloadImage(a);
            Raylib.UnloadImage(b);
        }
    }
}
