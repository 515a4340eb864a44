using System.Numerics;
using Raylib_cs;

namespace Glimmerkin.Tools.IconArt;

/// <summary>
/// Paints the app's window icon (assets/icon.png): a violet tile with a soft glow and two
/// sparkles, and the rating star in two pictures the rate-us dialog lays one over the other: the
/// white five-pointed star it tints lit or unlit (assets/ui/star.png) and the star's rim
/// (assets/ui/star-rim.png), which keeps an unlit star's shape visible. CPU image calls only, so
/// it needs no window or display.
/// Usage: IconArt [icon.png [star.png [star-rim.png]]]
/// </summary>
public static class Program
{
    private const int Size = 256;

    public static int Main(string[] args)
    {
        var output = args.Length > 0 ? args[0] : Path.Combine(FindRepositoryRoot(), "assets", "icon.png");
        var starOutput = args.Length > 1 ? args[1] : Path.Combine(FindRepositoryRoot(), "assets", "ui", "star.png");
        var rimOutput = args.Length > 2 ? args[2] : Path.Combine(FindRepositoryRoot(), "assets", "ui", "star-rim.png");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!WriteStar(starOutput, StarFill)) return 1;
        if (!WriteStar(rimOutput, StarRim)) return 1;

        var icon = Raylib.GenImageColor(Size, Size, new Color(59, 31, 110, 255));
        var glow = Raylib.GenImageGradientRadial(Size, Size, 0f, new Color(255, 214, 110, 150), new Color(59, 31, 110, 0));
        Raylib.ImageDraw(ref icon, glow, new Rectangle(0, 0, Size, Size), new Rectangle(0, 0, Size, Size), Color.White);
        Raylib.UnloadImage(glow);

        Sparkle(ref icon, new Vector2(118, 138), 92, 22, new Color(255, 224, 102, 255));
        Sparkle(ref icon, new Vector2(118, 138), 40, 9, new Color(255, 250, 225, 255));
        Sparkle(ref icon, new Vector2(192, 62), 34, 8, new Color(255, 240, 170, 255));

        var mask = RoundedTileMask(Size, 52);
        Raylib.ImageAlphaMask(ref icon, mask);
        Raylib.UnloadImage(mask);

        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(output))!);
        var ok = Raylib.ExportImage(icon, output);
        Raylib.UnloadImage(icon);
        Console.WriteLine(ok ? $"wrote {output}" : $"could not write {output}");
        return ok ? 0 : 1;
    }

    private const int StarSize = 160;
    private const float StarOuter = 76f, StarInner = 31f;
    /// <summary>How far the rim reaches into the star from its edge, in picture pixels.</summary>
    private const float RimWidth = 10f;
    /// <summary>Samples per pixel side: the star's edge is smooth, and the picture has no seams inside.</summary>
    private const int Supersample = 4;

    /// <summary>
    /// A white star on a clear square, its coverage of each pixel sampled from one outline (drawing
    /// it as triangles left hairline gaps along their shared edges that showed once tinted).
    /// </summary>
    private static bool WriteStar(string output, Func<Vector2, bool> inside)
    {
        var star = Raylib.GenImageColor(StarSize, StarSize, Color.Blank);
        for (var y = 0; y < StarSize; y++)
            for (var x = 0; x < StarSize; x++)
            {
                var hits = 0;
                for (var sy = 0; sy < Supersample; sy++)
                    for (var sx = 0; sx < Supersample; sx++)
                        if (inside(new Vector2(x + (sx + 0.5f) / Supersample, y + (sy + 0.5f) / Supersample))) hits++;
                if (hits > 0) Raylib.ImageDrawPixel(ref star, x, y, new Color(255, 255, 255, (int)MathF.Round(255f * hits / (Supersample * Supersample))));
            }
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(output))!);
        var ok = Raylib.ExportImage(star, output);
        Raylib.UnloadImage(star);
        Console.WriteLine(ok ? $"wrote {output}" : $"could not write {output}");
        return ok;
    }

    private static readonly Vector2[] StarPoints = MakeStarPoints();

    private static Vector2[] MakeStarPoints()
    {
        var c = new Vector2(StarSize / 2f, StarSize / 2f + 6);
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var angle = -MathF.PI / 2 + i * MathF.PI / 5;
            var r = i % 2 == 0 ? StarOuter : StarInner;
            points[i] = new Vector2(c.X + r * MathF.Cos(angle), c.Y + r * MathF.Sin(angle));
        }
        return points;
    }

    private static bool StarFill(Vector2 p) => InsideStar(p);

    /// <summary>The band along the star's edge, inside it: it lies over the fill's edge, so no gap shows between the two.</summary>
    private static bool StarRim(Vector2 p) => InsideStar(p) && DistanceToEdge(p) <= RimWidth;

    /// <summary>Even-odd test against the star's ten-point outline.</summary>
    private static bool InsideStar(Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = StarPoints.Length - 1; i < StarPoints.Length; j = i++)
        {
            var (a, b) = (StarPoints[i], StarPoints[j]);
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    private static float DistanceToEdge(Vector2 p)
    {
        var best = float.MaxValue;
        for (int i = 0, j = StarPoints.Length - 1; i < StarPoints.Length; j = i++)
        {
            var (a, b) = (StarPoints[j], StarPoints[i]);
            var ab = b - a;
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + t * ab));
        }
        return best;
    }

    /// <summary>A four-pointed star: two long thin diamonds crossed.</summary>
    private static void Sparkle(ref Image image, Vector2 c, float reach, float waist, Color color)
    {
        Vector2 up = new(c.X, c.Y - reach), down = new(c.X, c.Y + reach);
        Vector2 left = new(c.X - reach, c.Y), right = new(c.X + reach, c.Y);
        Vector2 nw = new(c.X - waist, c.Y - waist), ne = new(c.X + waist, c.Y - waist);
        Vector2 sw = new(c.X - waist, c.Y + waist), se = new(c.X + waist, c.Y + waist);
        // Counter-clockwise on screen, as the image triangle fill expects.
        Raylib.ImageDrawTriangle(ref image, up, nw, ne, color);
        Raylib.ImageDrawTriangle(ref image, left, sw, nw, color);
        Raylib.ImageDrawTriangle(ref image, down, se, sw, color);
        Raylib.ImageDrawTriangle(ref image, right, ne, se, color);
        Raylib.ImageDrawRectangleRec(ref image, new Rectangle(nw.X, nw.Y, 2 * waist + 1, 2 * waist + 1), color);
    }

    private static Image RoundedTileMask(int size, int radius)
    {
        var mask = Raylib.GenImageColor(size, size, Color.Blank);
        Raylib.ImageDrawRectangle(ref mask, radius, 0, size - 2 * radius, size, Color.White);
        Raylib.ImageDrawRectangle(ref mask, 0, radius, size, size - 2 * radius, Color.White);
        foreach (var (x, y) in new[] { (radius, radius), (size - radius - 1, radius), (radius, size - radius - 1), (size - radius - 1, size - radius - 1) })
            Raylib.ImageDrawCircle(ref mask, x, y, radius, Color.White);
        return mask;
    }

    private static string FindRepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "GlimmerkinGuide.slnx"))) return dir.FullName;
        return Directory.GetCurrentDirectory();
    }
}
