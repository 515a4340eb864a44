/*
 * Computes two square pictures pixel by pixel and saves them as PNG files in the folder given as
 * first argument, or in assets/demo under the current directory. Gem and Hills each fill an RGBA
 * buffer by layering colours from back to front with Mix, using Smooth for soft edges, and store
 * each result through Put. Colours stay as floats, nominally 0 to 1, until Put turns them into
 * bytes.
 */
using StbImageWriteSharp;

namespace Glimmerkin.Tools.DemoArt;

/// <summary>
/// Paints the demo scene's pictures into assets/demo: a glowing gem and a hillside, soft
/// shapes on gradients. Run: dotnet run --project tools/DemoArt -- assets/demo
/// </summary>
public static class Program
{
    private const int Size = 256;

    public static int Main(string[] args)
    {
        var folder = args.Length > 0 ? args[0] : Path.Combine("assets", "demo");
        Directory.CreateDirectory(folder);
        Save(Path.Combine(folder, "gem.png"), Gem());
        Save(Path.Combine(folder, "hills.png"), Hills());
        Console.WriteLine($"wrote gem.png and hills.png to {folder}");
        return 0;
    }

    private static void Save(string path, byte[] rgba)
    {
        using var file = File.Create(path);
        new ImageWriter().WritePng(rgba, Size, Size, ColorComponents.RedGreenBlueAlpha, file);
    }

    /// <summary>
    /// Eases from 0 at edge0 to 1 at edge1, flat at both ends; Smooth(0.48, 0.5, 0.49) gives 0.5.
    /// The edges must differ, as their distance is the divisor.
    /// </summary>
    private static float Smooth(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>
    /// Does not clamp t: a value outside 0 to 1 runs past a or b, and Put's clamping catches any
    /// channel that leaves the range.
    /// </summary>
    private static (float R, float G, float B) Mix((float R, float G, float B) a, (float R, float G, float B) b, float t) =>
        (a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);

    private static void Put(byte[] px, int x, int y, (float R, float G, float B) c, float alpha = 1f)
    {
        // Rows run from the top, four bytes a pixel, so pixel (0, 1) starts at byte 1024.
        var i = (y * Size + x) * 4;
        px[i] = (byte)Math.Clamp(c.R * 255f, 0f, 255f);
        px[i + 1] = (byte)Math.Clamp(c.G * 255f, 0f, 255f);
        px[i + 2] = (byte)Math.Clamp(c.B * 255f, 0f, 255f);
        px[i + 3] = (byte)Math.Clamp(alpha * 255f, 0f, 255f);
    }

    /// <summary>A faceted gem with a halo on a deep violet gradient.</summary>
    private static byte[] Gem()
    {
        var px = new byte[Size * Size * 4];
        var top = (0.16f, 0.10f, 0.32f);
        var bottom = (0.05f, 0.03f, 0.12f);
        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++)
        {
            // Samples pixel centres on a -1 to 1 square with v growing downwards, so x = 0 gives
            // about -0.996 and x = 255 about 0.996.
            var u = (x + 0.5f) / Size * 2f - 1f;
            var v = (y + 0.5f) / Size * 2f - 1f;
            var c = Mix(top, bottom, (v + 1f) / 2f);
            var r = MathF.Sqrt(u * u + v * v);
            c = Mix(c, (0.55f, 0.45f, 0.95f), 0.45f * (1f - Smooth(0.1f, 0.9f, r)));
            // The gem: a diamond |u| + |v| < 0.5, lit from the top left, facets split by its diagonals.
            var d = MathF.Abs(u) / 0.9f + MathF.Abs(v + 0.05f) / 1.1f;
            var inside = 1f - Smooth(0.48f, 0.5f, d);
            if (inside > 0f)
            {
                // Gives the four quarters 0, 0.25, 0.35 or 0.6; with at most 0.3 more at the
                // centre, the blend stays below 1.
                var facet = (u < 0 ? 0.25f : 0f) + (v < -0.05f ? 0.35f : 0f);
                var gem = Mix((0.35f, 0.85f, 0.95f), (0.95f, 1f, 1f), facet + 0.3f * (1f - d));
                c = Mix(c, gem, inside);
            }
            // Sparkles at three points.
            foreach (var (sx, sy, s) in new[] { (-0.45f, -0.5f, 0.09f), (0.5f, -0.3f, 0.06f), (0.35f, 0.55f, 0.05f) })
            {
                var dx = MathF.Abs(u - sx);
                var dy = MathF.Abs(v - sy);
                // Two crossed slivers, the brighter one winning. Weighting one axis by 6 makes an
                // arm of length s only s/6 wide to each side: 0.09 long, 0.015 wide.
                var star = MathF.Max(1f - Smooth(0f, s, dx * 6f + dy), 1f - Smooth(0f, s, dy * 6f + dx));
                c = Mix(c, (1f, 1f, 0.9f), star);
            }
            Put(px, x, y, c);
        }
        return px;
    }

    /// <summary>Rolling hills under a dawn sky with a low sun.</summary>
    private static byte[] Hills()
    {
        var px = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++)
        {
            var u = (x + 0.5f) / Size;
            var v = (y + 0.5f) / Size;
            // Blue at the top, reaching peach at v of about 0.71. Below that the factor turns
            // negative, but the far hill, whose edge is complete by v = 0.65, covers those rows.
            var c = Mix((0.98f, 0.72f, 0.55f), (0.45f, 0.62f, 0.95f), 1f - v * 1.4f);
            var sun = MathF.Sqrt((u - 0.7f) * (u - 0.7f) + (v - 0.42f) * (v - 0.42f));
            c = Mix(c, (1f, 0.95f, 0.75f), 1f - Smooth(0.08f, 0.1f, sun));
            var far = 0.58f + 0.06f * MathF.Sin(u * 7f + 1f);
            c = Mix(c, (0.36f, 0.62f, 0.48f), Smooth(far, far + 0.01f, v));
            var near = 0.72f + 0.08f * MathF.Sin(u * 4.5f + 3f);
            // Darkens with depth below the ridge, fully dark a third of the picture down. Painted
            // last, so the near hill hides the far one.
            c = Mix(c, Mix((0.30f, 0.70f, 0.35f), (0.16f, 0.42f, 0.22f), (v - near) * 3f), Smooth(near, near + 0.01f, v));
            Put(px, x, y, c);
        }
        return px;
    }
}
