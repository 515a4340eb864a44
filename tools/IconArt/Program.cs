using System.Numerics;
using Raylib_cs;

namespace Glimmerkin.Tools.IconArt;

/// <summary>
/// Paints the app's window icon (assets/icon.png): a violet tile with a soft glow and two
/// sparkles, and the rating star (assets/ui/star.png): a white five-pointed star that the
/// rate-us dialog tints. CPU image calls only, so it needs no window or display.
/// Usage: IconArt [icon.png [star.png]]
/// </summary>
public static class Program
{
    private const int Size = 256;

    public static int Main(string[] args)
    {
        var output = args.Length > 0 ? args[0] : Path.Combine(FindRepositoryRoot(), "assets", "icon.png");
        var starOutput = args.Length > 1 ? args[1] : Path.Combine(FindRepositoryRoot(), "assets", "ui", "star.png");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!WriteStar(starOutput)) return 1;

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

    /// <summary>A white five-pointed star on a clear square, drawn as ten triangles around its centre.</summary>
    private static bool WriteStar(string output)
    {
        var star = Raylib.GenImageColor(StarSize, StarSize, Color.Blank);
        var c = new Vector2(StarSize / 2f, StarSize / 2f + 6);
        const float outer = 76f, inner = 31f;
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var angle = -MathF.PI / 2 + i * MathF.PI / 5;
            var r = i % 2 == 0 ? outer : inner;
            points[i] = new Vector2(c.X + r * MathF.Cos(angle), c.Y + r * MathF.Sin(angle));
        }
        for (var i = 0; i < 10; i++)
            Raylib.ImageDrawTriangle(ref star, c, points[(i + 1) % 10], points[i], Color.White);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(output))!);
        var ok = Raylib.ExportImage(star, output);
        Raylib.UnloadImage(star);
        Console.WriteLine(ok ? $"wrote {output}" : $"could not write {output}");
        return ok;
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
