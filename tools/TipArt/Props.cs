/*
 * Draws the reusable figures by layering simple shapes on a canvas, back to front. Sizes are
 * fractions of one scale argument, such as r or s, so a figure keeps its proportions at any size.
 * Since y grows downwards, subtracting moves up. Most methods paint straight onto the canvas they
 * are given, while Hills returns a shape for the caller to paint.
 */
using System.Numerics;

namespace Glimmerkin.Tools.TipArt;

/// <summary>The recurring things of the pictures: glimmerkins, sparkles, hills, crystals, trees.</summary>
internal static class Props
{
    public static readonly Col Ink = Col.Hex("#2a1f3d");

    /// <summary>A glimmerkin: a round glowing sprite with leaf ears and a shining antenna.</summary>
    public static void Glimmerkin(Canvas c, float cx, float cy, float r, Col body, float look = 0f, bool jumping = false)
    {
        var glow = body.Lighter(0.35f);
        // The halo comes first so that the body and limbs lie over it.
        c.Glow(cx, cy, r * 2.4f, glow.WithAlpha(0.45f));

        if (!jumping)
        {
            // Feet reach down to cy + 1.09r, so with r = 100 a figure standing on y = 500 needs cy
            // = 391. A jumping one gets no shadow.
            c.Draw(Shape.Ellipse(cx, cy + r * 1.12f, r * 0.95f, r * 0.18f), new Col(0, 0, 0, 0.22f));
            foreach (var side in new[] { -1f, 1f })
                c.Draw(Shape.Ellipse(cx + side * r * 0.45f, cy + r * 0.92f, r * 0.3f, r * 0.17f), body.Darker(0.3f));
        }
        else
        {
            // The angle changes sign with the side, so the feet mirror each other with their outer
            // ends tilted down.
            foreach (var side in new[] { -1f, 1f })
                c.Draw(Shape.Ellipse(cx + side * r * 0.5f, cy + r * 0.88f, r * 0.26f, r * 0.15f, side * 0.5f), body.Darker(0.3f));
        }

        // Ears go on before the body, which then hides their two lower corners; just the outer tip
        // at (1.1r, -1.3r) stands clear.
        foreach (var side in new[] { -1f, 1f })
        {
            var ear = Shape.Polygon(
                new Vector2(cx + side * r * 0.2f, cy - r * 0.8f),
                new Vector2(cx + side * r * 1.1f, cy - r * 1.3f),
                new Vector2(cx + side * r * 0.75f, cy - r * 0.35f));
            c.Draw(ear, body.Darker(0.18f));
            var inner = Shape.Polygon(
                new Vector2(cx + side * r * 0.38f, cy - r * 0.72f),
                new Vector2(cx + side * r * 0.95f, cy - r * 1.12f),
                new Vector2(cx + side * r * 0.72f, cy - r * 0.5f));
            c.Draw(inner, Col.Hex("#ffb3d9", 0.85f));
        }

        // Antenna with its glowing bud.
        var tipX = cx + r * 0.32f + look * r * 0.1f;
        var tipY = cy - r * 1.62f;
        // The stem starts 0.9r from the centre, inside the body circle drawn next, so its root is
        // covered.
        c.Draw(Shape.Capsule(cx + r * 0.05f, cy - r * 0.9f, tipX, tipY, r * 0.09f), body.Darker(0.25f));
        c.Glow(tipX, tipY, r * 0.9f, Col.Hex("#fff3a0", 0.9f));
        c.Draw(Shape.Circle(tipX, tipY, r * 0.16f), Paints.Radial(tipX - r * 0.05f, tipY - r * 0.05f, r * 0.2f, Col.Hex("#ffffff"), Col.Hex("#ffe066")));

        // The light centre sits up and to the left. The farthest point of the body is about 1.53r
        // from it, so a gradient of 1.6r ends just short of the darker colour.
        c.Draw(Shape.Circle(cx, cy, r), Paints.Radial(cx - r * 0.35f, cy - r * 0.4f, r * 1.6f, body.Lighter(0.45f), body.Darker(0.12f)));
        c.Draw(Shape.Ellipse(cx, cy + r * 0.35f, r * 0.58f, r * 0.45f), body.Lighter(0.55f).WithAlpha(0.55f));
        c.Draw(Shape.Ellipse(cx - r * 0.42f, cy - r * 0.5f, r * 0.22f, r * 0.12f, -0.6f), new Col(1, 1, 1, 0.45f));

        foreach (var side in new[] { -1f, 1f })
        {
            // A positive look moves the face to the right. At 1 the pupil shifts 0.06r within the
            // white, and with its radius of 0.13r reaches 0.19r, still inside the half-width of
            // 0.2r. Values beyond -1 to 1 push it over the edge.
            var ex = cx + side * r * 0.36f + look * r * 0.1f;
            var ey = cy - r * 0.1f;
            c.Draw(Shape.Ellipse(ex, ey, r * 0.2f, r * 0.27f), Col.Hex("#ffffff"));
            c.Draw(Shape.Circle(ex + look * r * 0.06f, ey + r * 0.04f, r * 0.13f), Ink);
            c.Draw(Shape.Circle(ex + look * r * 0.06f - r * 0.05f, ey - r * 0.04f, r * 0.05f), Col.Hex("#ffffff"));
            c.Draw(Shape.Ellipse(cx + side * r * 0.64f, cy + r * 0.2f, r * 0.14f, r * 0.09f), Col.Hex("#ff7aa8", 0.55f));
        }

        var mouthY = cy + r * 0.14f;
        // Cutting the ring just under its centre leaves the lower arc, which reads as a smile.
        c.Draw(Shape.Ring(cx + look * r * 0.1f, mouthY, r * 0.15f, r * 0.06f).Below(mouthY + r * 0.03f), Ink);
    }

    /// <summary>A four-pointed twinkle with a soft halo.</summary>
    public static void Sparkle(Canvas c, float cx, float cy, float size, Col colour)
    {
        c.Glow(cx, cy, size * 1.8f, colour.WithAlpha(0.55f));
        c.Draw(Shape.Star(cx, cy, size, size * 0.2f, 4), colour.Lighter(0.5f));
        c.Draw(Shape.Circle(cx, cy, size * 0.18f), Col.Hex("#ffffff"));
    }

    /// <summary>Small stars of random size and brightness over the upper part of the picture.</summary>
    public static void StarField(Canvas c, Random rng, int count, float maxY)
    {
        // Every star takes its random numbers in the same order, so a Random with a fixed seed
        // repeats the sky. Adding or moving a draw changes the stars that follow.
        for (var i = 0; i < count; i++)
        {
            var x = (float)rng.NextDouble() * c.Width;
            var y = (float)rng.NextDouble() * maxY;
            var r = 0.8f + (float)rng.NextDouble() * 1.8f;
            var a = 0.35f + (float)rng.NextDouble() * 0.6f;
            // About one star in seven gets a halo, laid under its dot.
            if (rng.Next(7) == 0) c.Glow(x, y, r * 5f, new Col(1f, 0.95f, 0.8f, a * 0.5f));
            c.Draw(Shape.Circle(x, y, r), new Col(1f, 0.97f, 0.9f, a));
        }
    }

    /// <summary>A band of rolling hills whose top runs near <paramref name="baseY"/>.</summary>
    public static Shape Hills(float width, float height, float baseY, float amplitude, float waves, float phase)
    {
        var pts = new List<Vector2>();
        const int steps = 96;
        for (var i = 0; i <= steps; i++)
        {
            var x = width * i / steps;
            var t = x / width * MathF.PI * 2f * waves + phase;
            // The weights 0.7 and 0.3 add up to 1, so the top stays within amplitude of baseY. The
            // second wave runs 2.3 times as fast, which keeps the hills from looking evenly
            // spaced.
            var y = baseY - amplitude * (MathF.Sin(t) * 0.7f + MathF.Sin(t * 2.3f + 1.1f) * 0.3f);
            pts.Add(new Vector2(x, y));
        }
        // Right corner first, then left, so the outline does not cross itself. The 4 extra pixels
        // put the soft bottom edge outside a picture of this size.
        pts.Add(new Vector2(width + 4, height + 4));
        pts.Add(new Vector2(-4, height + 4));
        return Shape.Polygon(pts.ToArray());
    }

    /// <summary>A soft cloud made of overlapping circles.</summary>
    public static void Cloud(Canvas c, float cx, float cy, float s, Col colour)
    {
        // Joined into one shape before drawing, so a translucent colour is blended once and the
        // overlaps do not show.
        var shape = Shape.Circle(cx, cy, s)
            .Union(Shape.Circle(cx - s * 1.1f, cy + s * 0.3f, s * 0.7f))
            .Union(Shape.Circle(cx + s * 1.15f, cy + s * 0.25f, s * 0.78f))
            .Union(Shape.RoundRect(cx - s * 1.7f, cy + s * 0.2f, s * 3.5f, s * 0.8f, s * 0.4f));
        c.Draw(shape, Paints.Vertical(cy - s, cy + s, colour.Lighter(0.3f), colour));
    }

    /// <summary>A pointed crystal, lit on its left face.</summary>
    public static void Crystal(Canvas c, float cx, float baseY, float w, float h, Col colour, float lean = 0f, bool glow = true)
    {
        // Lean is a share of the height: 0.1 on a crystal 50 high moves the tip 5 to the right.
        // The foot of the ridge follows by 0.3 of that.
        var top = new Vector2(cx + lean * h, baseY - h);
        var l = new Vector2(cx - w / 2, baseY - h * 0.25f);
        var r = new Vector2(cx + w / 2, baseY - h * 0.25f);
        var bl = new Vector2(cx - w * 0.35f, baseY);
        var br = new Vector2(cx + w * 0.35f, baseY);
        var mid = new Vector2(cx + lean * h * 0.3f, baseY);
        if (glow) c.Glow(cx, baseY - h * 0.5f, h * 1.1f, colour.WithAlpha(0.35f));
        // Both faces share the edge from top to mid, and the difference in shade makes it look
        // like a ridge.
        c.Draw(Shape.Polygon(top, l, bl, mid), colour.Lighter(0.35f));
        c.Draw(Shape.Polygon(top, mid, br, r), colour.Darker(0.15f));
        c.Draw(Shape.Polygon(top, new Vector2(cx - w * 0.15f, baseY - h * 0.3f), new Vector2(cx - w * 0.28f, baseY - h * 0.28f)), new Col(1, 1, 1, 0.55f));
    }

    /// <summary>A round-crowned tree.</summary>
    public static void Tree(Canvas c, float cx, float baseY, float s, Col leaves)
    {
        // The trunk rises 1.1s, but the crown's middle circle starts 0.83s above the base and
        // covers its top. The whole tree stands about 2.07s high.
        c.Draw(Shape.RoundRect(cx - s * 0.12f, baseY - s * 1.1f, s * 0.24f, s * 1.1f, s * 0.08f), Col.Hex("#6b4a3a"));
        var crown = Shape.Circle(cx, baseY - s * 1.45f, s * 0.62f)
            .Union(Shape.Circle(cx - s * 0.45f, baseY - s * 1.1f, s * 0.45f))
            .Union(Shape.Circle(cx + s * 0.48f, baseY - s * 1.12f, s * 0.47f));
        c.Draw(crown, Paints.Radial(cx - s * 0.3f, baseY - s * 1.8f, s * 1.4f, leaves.Lighter(0.3f), leaves.Darker(0.25f)));
    }

    /// <summary>A checklist row: a box, ticked or empty, and a bar standing for its text.</summary>
    public static void CheckRow(Canvas c, float x, float y, float s, bool done, Col ink)
    {
        c.Draw(Shape.RoundRect(x, y, s, s, s * 0.22f), done ? Col.Hex("#58c27d") : new Col(1, 1, 1, 0.9f));
        if (done)
        {
            // The two strokes of the tick share the point (0.42s, 0.72s), where their round ends
            // form the joint.
            c.Draw(Shape.Capsule(x + s * 0.22f, y + s * 0.52f, x + s * 0.42f, y + s * 0.72f, s * 0.14f), Col.Hex("#ffffff"));
            c.Draw(Shape.Capsule(x + s * 0.42f, y + s * 0.72f, x + s * 0.78f, y + s * 0.3f, s * 0.14f), Col.Hex("#ffffff"));
        }
        else
        {
            // The inset of 0.08s leaves the white box showing as a border.
            c.Draw(Shape.RoundRect(x + s * 0.08f, y + s * 0.08f, s * 0.84f, s * 0.84f, s * 0.16f), Col.Hex("#e8e1d3"));
        }
        // WithAlpha replaces the alpha that ink came with, and a done row is fainter. With its
        // round ends the bar stops at x + 5.31s.
        c.Draw(Shape.Capsule(x + s * 1.45f, y + s * 0.5f, x + s * 5.2f, y + s * 0.5f, s * 0.22f), ink.WithAlpha(done ? 0.35f : 0.75f));
    }
}
