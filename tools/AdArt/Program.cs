/*
 * Paints two pictures in memory and saves each as a PNG, in the folder given as first argument or
 * in one found from the repository root. Each picture is built back to front, from a full
 * background through glows and shapes to the sparkles, so moving a call changes what covers what.
 * Scattered details come from generators with fixed seeds, which makes the number and order of
 * their draws part of the picture.
 */
using System.Numerics;
using StbImageWriteSharp;

namespace Glimmerkin.Tools.AdArt;

/// <summary>
/// Draws the two test ad creatives (portrait, 9:16) into assets/ads. The output depends only
/// on this code, so running it again writes the same files. The overlay draws the headline,
/// the badge and the buttons on top at run time; the art leaves room for them (badge and
/// buttons along the top, copy panel from 60 % to 90 % of the height).
/// </summary>
public static class Program
{
    private const int Width = 720;
    private const int Height = 1280;

    public static int Main(string[] args)
    {
        var folder = args.Length > 0 ? args[0] : Path.Combine(FindRepoRoot(), "assets", "ads");
        Directory.CreateDirectory(folder);
        Write(CrystalCaverns(), Path.Combine(folder, "interstitial.png"));
        Write(StarlightRacers(), Path.Combine(folder, "rewarded.png"));
        return 0;
    }

    private static string FindRepoRoot()
    {
        // Climbs from the current directory until a folder holds the solution file; the parent of
        // the root is null, which ends the loop and leads to the exception.
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "GlimmerkinGuide.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("run from inside the repository, or pass the output folder");
    }

    private static void Write(Canvas canvas, string path)
    {
        // Create truncates an existing file, so no bytes of a longer earlier picture remain.
        using var stream = File.Create(path);
        new ImageWriter().WritePng(canvas.ToRgbBytes(), canvas.Width, canvas.Height, ColorComponents.RedGreenBlue, stream);
        Console.WriteLine($"wrote {path}");
    }

    // ------------------------------------------------------------ interstitial: a crystal cave

    private static Canvas CrystalCaverns()
    {
        var c = new Canvas(Width, Height);
        var top = Hex(0x1a0540);
        var mid = Hex(0x5b1a8a);
        var low = Hex(0xe0457b);
        // Two gradients meet in the middle colour at half height. The cosine factor is 1 in the
        // centre column and falls to about 0.9 at the left and right edges.
        c.Fill((x, y) => (y < 0.5f ? Vector3.Lerp(top, mid, y / 0.5f) : Vector3.Lerp(mid, low, (y - 0.5f) / 0.5f))
                         * (0.9f + 0.1f * MathF.Cos((x - 0.5f) * MathF.PI)));

        var center = new Vector2(Width / 2f, 450);
        for (var i = 0; i < 12; i++)
        {
            // Twelve rays 30 degrees apart, all turned by 0.13 radians so that none lies exactly
            // level or upright.
            var a = i * MathF.PI / 6 + 0.13f;
            // The farthest corner is about 905 pixels from the centre, so at 1100 the rays end
            // outside the canvas.
            var tip = center + 1100 * new Vector2(MathF.Cos(a), MathF.Sin(a));
            var side = 60 * new Vector2(-MathF.Sin(a), MathF.Cos(a));
            c.Polygon([center, tip + side, tip - side], Vector3.One, 0.06f);
        }
        c.Glow((x, y) => 0.6f * Falloff(Vector2.Distance(new Vector2(x, y), center), 400), Hex(0xffd6ff));

        Crystal(c, new Vector2(360, 590), 120, 380, Hex(0x5ef2ff));
        Crystal(c, new Vector2(235, 620), 80, 250, Hex(0xb784ff));
        Crystal(c, new Vector2(490, 630), 90, 280, Hex(0xff7ad9));
        Crystal(c, new Vector2(140, 660), 50, 150, Hex(0x5ef2ff));
        Crystal(c, new Vector2(590, 665), 55, 170, Hex(0xb784ff));

        // The cave floor, a ragged dark band under the crystals.
        var floor = new List<Vector2> { new(0, Height), new(0, 660) };
        var rng = new Random(7);
        // Gives 19 points, 40 pixels apart, at heights 640 to 689, since the upper bound of Next
        // is exclusive.
        for (var x = 0; x <= Width; x += 40) floor.Add(new Vector2(x, 640 + rng.Next(0, 50)));
        floor.Add(new Vector2(Width, Height));
        // The y here is a fraction of the height, so the floor darkens from half height (pixel
        // 640) to the bottom.
        c.Polygon(floor.ToArray(), (_, y) => Vector3.Lerp(Hex(0x2a0a4a), Hex(0x0d0220), Math.Clamp((y - 0.5f) * 2, 0, 1)));

        Sparkles(c, new Random(11), 26, 150, 700);
        return c;
    }

    /// <summary>An upright crystal: a lit left facet and a shaded right facet.</summary>
    private static void Crystal(Canvas c, Vector2 foot, float halfWidth, float height, Vector3 color)
    {
        // The foot is the middle of the base, and up is towards smaller y. A foot at y 590 with
        // height 380 puts the tip at 210 and the shoulders at about 316.
        var tip = foot - new Vector2(0, height);
        var shoulderY = foot.Y - height * 0.72f;
        var left = new Vector2(foot.X - halfWidth, shoulderY);
        var right = new Vector2(foot.X + halfWidth, shoulderY);
        var leftFoot = new Vector2(foot.X - halfWidth * 0.8f, foot.Y);
        var rightFoot = new Vector2(foot.X + halfWidth * 0.8f, foot.Y);
        c.Polygon([tip, left, leftFoot, new Vector2(foot.X, foot.Y)], Vector3.Lerp(color, Vector3.One, 0.35f));
        c.Polygon([tip, new Vector2(foot.X, foot.Y), rightFoot, right], color * 0.7f);
        // Painted last and partly transparent, so both facets show through this brighter cap.
        c.Polygon([tip, left, new Vector2(foot.X, shoulderY + 20), right], Vector3.Lerp(color, Vector3.One, 0.6f), 0.6f);
    }

    // ------------------------------------------------------------ rewarded: a racer's road at sunset

    private static Canvas StarlightRacers()
    {
        var c = new Canvas(Width, Height);
        const float horizon = 560f;
        // Fill passes fractions, so the horizon becomes 560 / 1280 = 0.4375. The sky changes
        // gradient at 70 % of that, and the ground starts anew in a dark colour, which leaves a
        // sharp horizon line.
        var h = horizon / Height;
        c.Fill((_, y) =>
            y < h * 0.7f ? Vector3.Lerp(Hex(0x070b24), Hex(0x3a1c71), y / (h * 0.7f))
            : y < h ? Vector3.Lerp(Hex(0x3a1c71), Hex(0xff6a3d), (y - h * 0.7f) / (h * 0.3f))
            : Vector3.Lerp(Hex(0x1a0b3a), Hex(0x05030f), (y - h) / (1 - h)));

        var rng = new Random(3);
        // Arguments are evaluated left to right, so each star draws x, y, radius and opacity in
        // that order; an extra draw would shift all later stars.
        for (var i = 0; i < 90; i++)
            c.Circle(new Vector2(rng.Next(0, Width), rng.Next(150, (int)(horizon * 0.65f))), 1 + (float)rng.NextDouble() * 2.2f, Vector3.One, 0.5f + 0.5f * (float)rng.NextDouble());

        // A striped sun sitting on the horizon.
        var sun = new Vector2(Width / 2f, horizon - 30);
        c.Glow((x, y) => y < horizon ? 0.45f * Falloff(Vector2.Distance(new Vector2(x, y), sun), 330) : 0, Hex(0xff9ad5));
        // Stripes are cut from 40 pixels above the sun's centre downwards, where the 18-pixel band
        // number is even. Integer division rounds towards zero, so band 0 reaches both ways from
        // the centre and its gap runs from about y 512 to 548.
        c.Shape(q => Vector2.DistanceSquared(q, sun) <= 170 * 170 && q.Y < horizon && !(q.Y > sun.Y - 40 && ((int)(q.Y - sun.Y) / 18) % 2 == 0),
            (sun.X - 170, sun.Y - 170, sun.X + 170, horizon),
            (_, y) => Vector3.Lerp(Hex(0xffe45e), Hex(0xff3d8b), Math.Clamp((y * Height - (sun.Y - 170)) / 200, 0, 1)));

        // The ground grid, the road and its lines, in perspective towards the vanishing point.
        var vanish = new Vector2(Width / 2f, horizon);
        for (var k = 1; k < 14; k++)
        {
            // The power crowds the lines near the horizon: the first lies under 3 pixels below it,
            // the thirteenth on the bottom edge.
            var y = horizon + (Height - horizon) * MathF.Pow(k / 13f, 2.2f);
            c.Polygon([new(0, y - 1.5f), new(Width, y - 1.5f), new(Width, y + 1.5f), new(0, y + 1.5f)], Hex(0x29e0ff), 0.35f);
        }
        for (var k = -8; k <= 8; k++)
        {
            // The outer lines end far beyond the sides, from -760 to 1480, and Shape clips them.
            var bottomX = Width / 2f + k * 140;
            c.Polygon([vanish, new(bottomX - 2, Height), new(bottomX + 2, Height)], Hex(0x29e0ff), 0.3f);
        }
        // Painted after the grid to cover it, widening from 16 pixels at the horizon to 660 at the
        // bottom.
        c.Polygon([vanish + new Vector2(-8, 0), vanish + new Vector2(8, 0), new(Width / 2f + 330, Height), new(Width / 2f - 330, Height)], Hex(0x1b1340));
        c.Polygon([vanish, new(Width / 2f - 340, Height), new(Width / 2f - 318, Height)], Hex(0xff3df2));
        c.Polygon([vanish, new(Width / 2f + 318, Height), new(Width / 2f + 340, Height)], Hex(0xff3df2));
        for (var k = 0; k < 8; k++)
        {
            // Each dash fills the first half of its step, and squaring lengthens the nearer ones:
            // the last runs from about y 1111 to 1193.
            var t0 = MathF.Pow((k + 0.0f) / 8f, 2f);
            var t1 = MathF.Pow((k + 0.5f) / 8f, 2f);
            float Y(float t) => horizon + (Height - horizon) * t;
            float W(float t) => 2 + 14 * t;
            c.Polygon([new(Width / 2f - W(t0), Y(t0)), new(Width / 2f + W(t0), Y(t0)), new(Width / 2f + W(t1), Y(t1)), new(Width / 2f - W(t1), Y(t1))], Hex(0xffe45e));
        }

        Sparkles(c, new Random(5), 10, 170, 420);
        return c;
    }

    // ------------------------------------------------------------ shared bits

    /// <summary>Four-pointed twinkles scattered over a band of the picture.</summary>
    private static void Sparkles(Canvas c, Random rng, int count, int yFrom, int yTo)
    {
        for (var i = 0; i < count; i++)
        {
            var p = new Vector2(rng.Next(20, Width - 20), rng.Next(yFrom, yTo));
            var r = 6 + (float)rng.NextDouble() * 16;
            var w = r * 0.22f;
            // Eight corners alternate between arms of length r and notches at w on both axes,
            // which pinches the shape into a star.
            c.Polygon([p + new Vector2(0, -r), p + new Vector2(w, -w), p + new Vector2(r, 0), p + new Vector2(w, w),
                p + new Vector2(0, r), p + new Vector2(-w, w), p + new Vector2(-r, 0), p + new Vector2(-w, -w)], Vector3.One, 0.9f);
        }
    }

    private static float Falloff(float distance, float radius)
    {
        // Squaring makes the light fade quickly: 1 at the centre, 0.25 at half the radius, and 0
        // from the radius outwards, where Glow leaves pixels unchanged.
        var t = Math.Clamp(1 - distance / radius, 0, 1);
        return t * t;
    }

    /// <summary>
    /// Takes red from the high byte, then green and blue: 0xffd6ff gives about (1, 0.84, 1).
    /// </summary>
    private static Vector3 Hex(int rgb) => new(((rgb >> 16) & 0xff) / 255f, ((rgb >> 8) & 0xff) / 255f, (rgb & 0xff) / 255f);
}
