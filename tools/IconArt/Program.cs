using System.Numerics;
using Raylib_cs;

namespace Glimmerkin.Tools.IconArt;

/// <summary>
/// Paints the app's window icon (assets/icon.png): a violet tile with a soft glow and two
/// sparkles. CPU image calls only, so it needs no window or display.
/// Usage: IconArt [output.png]
/// </summary>
public static class Program
{
    private const int Size = 256;

    public static int Main(string[] args)
    {
        var output = args.Length > 0 ? args[0] : Path.Combine(FindRepositoryRoot(), "assets", "icon.png");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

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
