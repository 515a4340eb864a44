/*
 * Paints the guide's eleven illustrations in code, each on its own canvas. The All table pairs an
 * output file name with the method that paints it, and nothing is painted until a caller invokes a
 * Draw delegate. Every picture method works from background to foreground, so a later call covers
 * what earlier ones left in the same place, and ends with a vignette over the finished image
 * before it returns the canvas. Lantern and SkyLantern paint onto a canvas handed to them. Within
 * this class the pictures share only constants and read-only colours, so none needs another to run
 * first.
 */
using System.Numerics;

namespace Glimmerkin.Tools.TipArt;

/// <summary>One illustration per tip, in tip order. Every picture is drawn from fixed seeds, so runs repeat exactly.</summary>
internal static class TipPictures
{
    /// <summary>
    /// Positions in the pictures are mostly literal numbers chosen for 920 by 520, with y growing
    /// downwards. Changing these constants resizes the canvas and the gradients that end at Height,
    /// but does not move or scale the props.
    /// </summary>
    public const int Width = 920;
    public const int Height = 520;
    /// <summary>The final screen's picture is taller: it shares its card with a short text only.</summary>
    public const int FinaleHeight = 680;

    /// <summary>
    /// Only method references are stored here, which matters because static fields initialise in
    /// textual order: the colours below are still unset at this point. Calling a picture method
    /// inside this initialiser would paint with those unset colours.
    /// </summary>
    public static readonly (string File, Func<Canvas> Draw)[] All =
    {
        ("tip01.png", Welcome),
        ("tip02.png", GettingAround),
        ("tip03.png", Shards),
        ("tip04.png", Eggs),
        ("tip05.png", Feeding),
        ("tip06.png", Night),
        ("tip07.png", Lanterns),
        ("tip08.png", Trading),
        ("tip09.png", Quests),
        ("tip10.png", Caves),
        ("final.png", Finale),
    };

    /// <summary>
    /// These five accents are reused across many pictures, for figures, crystals, egg spots and
    /// sparkles, so changing one recolours all of those uses together.
    /// </summary>
    private static readonly Col Mint = Col.Hex("#7be0c3");
    private static readonly Col Peach = Col.Hex("#ffb37a");
    private static readonly Col Lilac = Col.Hex("#b79cff");
    private static readonly Col Sky = Col.Hex("#7cc8ff");
    private static readonly Col Gold = Col.Hex("#ffd45c");

    private static Canvas NewCanvas() => new(Width, Height);

    /// <summary>A floating island at dusk, with the first glimmerkin waving the player in.</summary>
    private static Canvas Welcome()
    {
        var c = NewCanvas();
        var rng = new Random(101);
        c.Fill(Paints.Sky(Height, Col.Hex("#2b2160"), Col.Hex("#7b4fa8"), Col.Hex("#ff9f80")));
        Props.StarField(c, rng, 70, Height * 0.5f);
        c.Glow(760, 120, 220, Col.Hex("#ffb0d0", 0.35f));
        Props.Cloud(c, 150, 150, 40, Col.Hex("#b58ad6", 0.8f));
        Props.Cloud(c, 790, 260, 30, Col.Hex("#d79bc4", 0.75f));
        c.Draw(Props.Hills(Width, Height, 470, 22, 1.5f, 0.3f), Paints.Vertical(430, Height, Col.Hex("#5a3d8a"), Col.Hex("#3a2766")));

        // The island: a grassy top over a rock that narrows to a point, with crystals under it.
        var rock = Shape.Polygon(new(250, 300), new(670, 300), new(610, 380), new(520, 440), new(470, 500), new(400, 430), new(320, 380));
        c.Draw(rock, Paints.Vertical(300, 500, Col.Hex("#8a6a9e"), Col.Hex("#4a3668")));
        c.Draw(Shape.Polygon(new(300, 330), new(420, 322), new(380, 390)), Col.Hex("#ffffff", 0.08f));
        Props.Crystal(c, 470, 520, 22, 40, Sky, 0f);
        // The grass ellipse spans x 235 to 685 and y 262 to 338, so it hides the rock's flat top
        // edge at y 300 (x 250 to 670) and overhangs it by 15 on either side. It has to come after
        // the rock.
        c.Draw(Shape.Ellipse(460, 300, 225, 38), Paints.Vertical(262, 338, Col.Hex("#9be87a"), Col.Hex("#4fa860")));
        c.Draw(Shape.Ellipse(430, 290, 150, 16), Col.Hex("#ffffff", 0.12f));
        Props.Tree(c, 320, 296, 70, Col.Hex("#62c482"));
        Props.Crystal(c, 600, 300, 34, 64, Lilac, 0.05f);
        Props.Glimmerkin(c, 470, 232, 52, Mint, look: 0.4f);
        Props.Sparkle(c, 560, 170, 16, Gold);
        Props.Sparkle(c, 390, 150, 11, Col.Hex("#ffffff"));
        Props.Sparkle(c, 700, 360, 9, Gold);
        c.Vignette(0.35f);
        return c;
    }

    /// <summary>A glimmerkin gliding over the hills, leaving a trail of sparks.</summary>
    private static Canvas GettingAround()
    {
        var c = NewCanvas();
        var rng = new Random(202);
        c.Fill(Paints.Sky(Height, Col.Hex("#3d8fe0"), Col.Hex("#7cc8ff"), Col.Hex("#d9f4ff")));
        c.Glow(120, 90, 180, Col.Hex("#fff7c0", 0.6f));
        // The gradient starts 10 up and 10 left of the disc's centre, which makes the sun look lit
        // from that side. Its radius of 60 is the offset (about 14) plus the disc's 46, so the
        // outer colour is reached just at the far rim.
        c.Draw(Shape.Circle(120, 90, 46), Paints.Radial(110, 80, 60, Col.Hex("#fffbe0"), Col.Hex("#ffe27a")));
        Props.Cloud(c, 360, 110, 34, Col.Hex("#ffffff", 0.9f));
        Props.Cloud(c, 760, 80, 28, Col.Hex("#ffffff", 0.85f));
        c.Draw(Props.Hills(Width, Height, 380, 40, 1.2f, 1.0f), Paints.Vertical(330, Height, Col.Hex("#8fd67a"), Col.Hex("#4e9e5c")));
        c.Draw(Props.Hills(Width, Height, 450, 28, 1.8f, 2.5f), Paints.Vertical(410, Height, Col.Hex("#5fbf6a"), Col.Hex("#2f7a46")));
        Props.Tree(c, 110, 430, 62, Col.Hex("#3fa35c"));
        Props.Tree(c, 800, 440, 54, Col.Hex("#49b066"));

        // The glide: a dotted arc from the take-off hill up to the glimmerkin in the air.
        for (var i = 0; i < 14; i++)
        {
            // Dividing by 13 rather than 14 makes t run from exactly 0 to exactly 1 over the
            // fourteen dots.
            var t = i / 13f;
            var x = 190 + t * 370;
            // A quarter sine wave climbs steeply and then levels off: the first dot sits at (190,
            // 400), the last at (560, 225), just short of the glimmerkin at (620, 200).
            var y = 400 - MathF.Sin(t * MathF.PI / 2f) * 175;
            c.Draw(Shape.Circle(x, y, 3 + t * 4), new Col(1, 1, 1, 0.35f + t * 0.5f));
            // Sparkles join dots 1, 5, 9 and 13. The sideways jitter is a whole number from -12 to
            // 11, since the upper bound of Next is exclusive.
            if (i % 4 == 1) Props.Sparkle(c, x + rng.Next(-12, 12), y + 22, 8 + t * 6, Gold);
        }
        // Little leaf wings for the glide, behind the body.
        c.Draw(Shape.Ellipse(560, 195, 46, 15, -0.45f), Col.Hex("#ffffff", 0.8f));
        // Mirrors the first wing about x 620, the glimmerkin's centre: both are 60 away from it
        // with opposite tilts. Moving the figure means moving both wings by hand.
        c.Draw(Shape.Ellipse(680, 195, 46, 15, 0.45f), Col.Hex("#ffffff", 0.8f));
        Props.Glimmerkin(c, 620, 200, 50, Peach, look: 0.6f, jumping: true);
        c.Vignette(0.25f);
        return c;
    }

    /// <summary>Glimmer shards growing on a hillside, the ripest shining brightest.</summary>
    private static Canvas Shards()
    {
        var c = NewCanvas();
        var rng = new Random(303);
        c.Fill(Paints.Sky(Height, Col.Hex("#1f2d6b"), Col.Hex("#4a5fb5"), Col.Hex("#9fb7ff")));
        Props.StarField(c, rng, 40, Height * 0.4f);
        c.Draw(Props.Hills(Width, Height, 330, 50, 0.9f, 0.2f), Paints.Vertical(280, Height, Col.Hex("#5b6fc2"), Col.Hex("#34407e")));
        c.Draw(Props.Hills(Width, Height, 420, 30, 1.4f, 1.7f), Paints.Vertical(380, Height, Col.Hex("#6cc48a"), Col.Hex("#2f6e58")));
        var colours = new[] { Sky, Lilac, Mint, Col.Hex("#ff8fc8") };
        var spots = new (float X, float Y, float S)[] { (150, 440, 1.0f), (240, 455, 0.7f), (420, 430, 1.5f), (500, 450, 0.9f), (690, 438, 1.2f), (780, 460, 0.8f) };
        for (var i = 0; i < spots.Length; i++)
        {
            // S scales both crystals of a spot and the gap between them. Spot 2, with S 1.5, gets
            // a 51 by 120 crystal at x 420 and its companion at x 459.
            var (x, y, s) = spots[i];
            // Tints cycle through the four colours and the companion takes the next one, wrapping
            // round: spot 5 gives Lilac here and Mint for the companion. The lean alternates
            // between 0.08 and -0.08.
            Props.Crystal(c, x, y, 34 * s, 80 * s, colours[i % colours.Length], (i % 2 == 0 ? 1 : -1) * 0.08f);
            Props.Crystal(c, x + 26 * s, y + 4, 18 * s, 44 * s, colours[(i + 1) % colours.Length], 0.15f);
        }
        // The ripe one: a bigger glow and a ring of sparks.
        c.Glow(420, 360, 170, Col.Hex("#c9b6ff", 0.5f));
        for (var k = 0; k < 6; k++)
        {
            // The f suffix forces float division; with integers k / 6 would be 0 for all six
            // sparks and they would land on one point. The added 0.4 turns the ring so that no
            // spark lies exactly level with its centre.
            var a = k / 6f * MathF.PI * 2f + 0.4f;
            // Unequal radii of 110 and 70 flatten the ring into an ellipse around the big crystal
            // at x 420. The first spark lands near (521, 377), and sizes alternate between 9 and
            // 14.
            Props.Sparkle(c, 420 + MathF.Cos(a) * 110, 350 + MathF.Sin(a) * 70, 9 + (k % 2) * 5, Gold);
        }
        // The look value is negative because the ripe crystal lies to the left, at x 420. Pictures
        // whose subject is to the right of the figure pass a positive value, so swapping sides
        // means flipping the sign.
        Props.Glimmerkin(c, 585, 390, 38, Gold, look: -0.7f);
        c.Vignette(0.3f);
        return c;
    }

    /// <summary>A spotted egg in its nest, warmed by a lantern.</summary>
    private static Canvas Eggs()
    {
        var c = NewCanvas();
        c.Fill(Paints.Sky(Height, Col.Hex("#402a5c"), Col.Hex("#7a4a78"), Col.Hex("#c9786e")));
        c.Glow(460, 300, 330, Col.Hex("#ffcf7a", 0.35f));
        c.Draw(Props.Hills(Width, Height, 420, 16, 1.0f, 0.8f), Paints.Vertical(400, Height, Col.Hex("#7d5a4a"), Col.Hex("#4a3330")));

        // The nest: a woven bowl of twigs.
        c.Draw(Shape.Ellipse(460, 400, 190, 60), Paints.Vertical(340, 460, Col.Hex("#b5835a"), Col.Hex("#6e4a32")));
        var twig = Col.Hex("#8c5f3c");
        for (var i = 0; i < 9; i++)
        {
            var x = 290 + i * 42;
            // Start heights alternate between two values and end heights cycle through three (410,
            // 402, 394), so the weave repeats only after six twigs. The tint changes on every
            // second twig.
            c.Draw(Shape.Capsule(x, 380 + (i % 2) * 12, x + 70, 410 - (i % 3) * 8, 7), twig.Lighter(i % 2 * 0.15f));
        }
        // Kept in a variable because the spots and the highlight are clipped to this same outline.
        // It reaches from y 182 to 418, so its lower end dips into the nest.
        var egg = Shape.Ellipse(460, 300, 92, 118);
        c.Glow(460, 300, 200, Col.Hex("#fff0c8", 0.4f));
        c.Draw(egg, Paints.Radial(430, 250, 170, Col.Hex("#fffdf4"), Col.Hex("#f2d7ff")));
        // Within cuts each spot at the shell, so a spot moved towards the rim follows the egg's
        // edge instead of spilling onto the background.
        foreach (var (x, y, r, col) in new[] { (430f, 250f, 16f, Lilac), (495f, 290f, 20f, Mint), (445f, 340f, 14f, Sky), (505f, 225f, 10f, Peach), (410f, 300f, 9f, Peach) })
            c.Draw(Shape.Circle(x, y, r).Within(egg), col);
        // Comes after the spots because it overlaps the lilac one at (430, 250); the shine has to
        // lie over the pattern.
        c.Draw(Shape.Ellipse(425, 235, 22, 12, -0.7f).Within(egg), new Col(1, 1, 1, 0.7f));
        // Front twigs cover the egg's base.
        c.Draw(Shape.Ellipse(460, 412, 200, 40).Below(400), Paints.Vertical(400, 452, Col.Hex("#a4744c"), Col.Hex("#5e3d28")));
        // Together with the half ellipse just above, which starts at y 400, these twigs lie in
        // front of the egg and hide its last 18 units. Drawn before the egg, they would leave it
        // standing on the nest rather than in it.
        for (var i = 0; i < 8; i++)
        {
            var x = 290 + i * 48;
            c.Draw(Shape.Capsule(x, 420, x + 60, 432 + (i % 2) * 8, 6), twig.Darker(0.1f));
        }
        Lantern(c, 760, 330, 0.8f);
        Props.Sparkle(c, 330, 200, 12, Gold);
        Props.Sparkle(c, 590, 170, 15, Col.Hex("#ffffff"));
        Props.Sparkle(c, 560, 240, 8, Gold);
        c.Vignette(0.35f);
        return c;
    }

    /// <summary>A glimmerkin reaching for glowing starberries.</summary>
    private static Canvas Feeding()
    {
        var c = NewCanvas();
        var rng = new Random(505);
        c.Fill(Paints.Sky(Height, Col.Hex("#5bb8e8"), Col.Hex("#a8e0f0"), Col.Hex("#fff1cf")));
        Props.Cloud(c, 700, 100, 36, Col.Hex("#ffffff", 0.9f));
        c.Draw(Props.Hills(Width, Height, 400, 30, 1.1f, 0.4f), Paints.Vertical(360, Height, Col.Hex("#9edb6e"), Col.Hex("#55a04a")));

        // The bush and its berries.
        var bush = Shape.Circle(300, 330, 110).Union(Shape.Circle(190, 380, 80)).Union(Shape.Circle(410, 380, 85)).Union(Shape.RoundRect(130, 370, 350, 70, 30));
        // The bush is one merged shape painted once, so a single gradient runs across all its
        // lobes. Painting the circles separately would show a seam at each overlap.
        c.Draw(bush, Paints.Radial(260, 270, 260, Col.Hex("#6fd48a"), Col.Hex("#2f7f4a")));
        for (var i = 0; i < 14; i++)
        {
            // Each berry takes three numbers from the generator in a fixed order: x, y, then the
            // star's rotation. An extra or reordered call changes the layout of the berries that
            // follow. Centres fall in x 170 to 440 and y 270 to 410.
            var x = 170 + (float)rng.NextDouble() * 270;
            var y = 270 + (float)rng.NextDouble() * 140;
            c.Glow(x, y, 30, Col.Hex("#ff6fa8", 0.45f));
            c.Draw(Shape.Star(x, y, 13, 7, 5, (float)rng.NextDouble()), Paints.Radial(x - 4, y - 4, 16, Col.Hex("#ffd1e6"), Col.Hex("#ff4f8f")));
        }
        Props.Glimmerkin(c, 600, 360, 58, Lilac, look: -0.8f);
        // A berry on its way to being eaten.
        c.Glow(530, 300, 36, Col.Hex("#ff6fa8", 0.6f));
        // Same colours as the berries on the bush but slightly larger, set between the bush and
        // the glimmerkin at x 600 so that it reads as one of them in flight.
        c.Draw(Shape.Star(530, 300, 15, 8, 5, 0.3f), Paints.Radial(526, 296, 18, Col.Hex("#ffd1e6"), Col.Hex("#ff4f8f")));
        // Level-up sparks over its head.
        Props.Sparkle(c, 650, 240, 14, Gold);
        Props.Sparkle(c, 700, 280, 9, Gold);
        Props.Sparkle(c, 560, 220, 8, Col.Hex("#ffffff"));
        // The seven points walk round the outline of an upward arrow: a head from x 780 to 840
        // with its tip at y 210, then a shaft 24 wide down to y 290. They must stay in outline
        // order or the edges would cross.
        c.Draw(Shape.Polygon(new(780, 250), new(810, 210), new(840, 250), new(822, 250), new(822, 290), new(798, 290), new(798, 250)), Col.Hex("#58c27d"));
        c.Vignette(0.25f);
        return c;
    }

    /// <summary>Night: a crescent moon, a bright glimmerkin and a shadow mite keeping its distance.</summary>
    private static Canvas Night()
    {
        var c = NewCanvas();
        var rng = new Random(606);
        c.Fill(Paints.Sky(Height, Col.Hex("#0b0f2e"), Col.Hex("#1d2361"), Col.Hex("#3a3f8a")));
        Props.StarField(c, rng, 140, Height * 0.7f);
        c.Glow(720, 110, 160, Col.Hex("#fff4c2", 0.35f));
        // The cutting circle is shifted right and up by about 31, so it breaks through the disc's
        // edge there and leaves a crescent on the lower left, about 37 thick at its widest.
        c.Draw(Shape.Circle(720, 110, 58).Minus(Shape.Circle(745, 92, 52)), Paints.Radial(700, 110, 70, Col.Hex("#fffbe8"), Col.Hex("#ffe38a")));
        c.Draw(Props.Hills(Width, Height, 400, 36, 1.0f, 2.2f), Paints.Vertical(360, Height, Col.Hex("#232a5e"), Col.Hex("#121634")));
        Props.Tree(c, 130, 420, 66, Col.Hex("#1f4d4a"));
        Props.Glimmerkin(c, 420, 340, 60, Sky, look: 0.7f);
        // Painted after the figure, unlike most glows here, so the blue light washes over the
        // glimmerkin and the hill as well as the sky.
        c.Glow(420, 340, 260, Col.Hex("#7cc8ff", 0.25f));

        // The shadow mite: a spiky dark blob with yellow eyes.
        var mite = Shape.Star(720, 400, 62, 44, 11, 0.2f).Union(Shape.Circle(720, 404, 46));
        // The circle sits 4 lower than the star, reaching 50 below the star's centre but only 42
        // above it. With an inner star radius of 44 it fills the lower notches and leaves the
        // upper spikes sharp.
        c.Draw(mite, Paints.Radial(705, 385, 80, Col.Hex("#4b3a6e"), Col.Hex("#150f24")));
        foreach (var side in new[] { -1f, 1f })
        {
            // Multiplying by side mirrors the eyes about the body's centre, at x 702 and 738, and
            // gives them opposite tilts below.
            c.Glow(720 + side * 18, 392, 22, Col.Hex("#ffe14d", 0.6f));
            c.Draw(Shape.Ellipse(720 + side * 18, 392, 9, 6, side * 0.4f), Col.Hex("#ffe14d"));
        }
        for (var i = 0; i < 5; i++)
            Props.Sparkle(c, 300 + i * 60, 230 - (i % 2) * 40, 6 + (i % 3) * 3, Col.Hex("#bfe6ff"));
        c.Vignette(0.4f);
        return c;
    }

    /// <summary>A freshly crafted lantern on the workbench.</summary>
    private static Canvas Lanterns()
    {
        var c = NewCanvas();
        c.Fill(Paints.Vertical(0, Height, Col.Hex("#3b2740"), Col.Hex("#5e3b46")));
        // Back wall planks.
        for (var i = 0; i < 7; i++)
            c.Draw(Shape.RoundRect(i * 135 - 10, 0, 128, 330, 6), Col.Hex("#ffffff", 0.04f + (i % 2) * 0.02f));
        // Placed between the wall and the bench: the warm light tints the planks, and the opaque
        // bench then covers its lower part.
        c.Glow(460, 250, 380, Col.Hex("#ffb347", 0.4f));
        // The bench.
        c.Draw(Shape.RoundRect(60, 360, 800, 44, 14), Paints.Vertical(360, 404, Col.Hex("#c78b5a"), Col.Hex("#8a5634")));
        // The legs start at y 400, 4 above the bench top's lower edge, so no gap shows, and run to
        // the bottom of the canvas. Both are inset 40 from the bench's ends.
        c.Draw(Shape.RoundRect(100, 400, 40, 120, 8), Col.Hex("#6e4128"));
        c.Draw(Shape.RoundRect(780, 400, 40, 120, 8), Col.Hex("#6e4128"));
        Lantern(c, 460, 250, 1.35f);
        // Materials: shards and a pot of starberry wax.
        Props.Crystal(c, 220, 362, 30, 60, Sky, -0.1f);
        Props.Crystal(c, 255, 362, 20, 38, Lilac, 0.12f);
        c.Draw(Shape.RoundRect(640, 300, 80, 62, 16), Paints.Vertical(300, 362, Col.Hex("#ff8fb8"), Col.Hex("#c4497a")));
        // As wide as the pot, x 640 to 720, and centred near its top edge, so it reads as the open
        // surface of the wax.
        c.Draw(Shape.Ellipse(680, 302, 40, 10), Col.Hex("#ffd1e6"));
        // A hammer.
        c.Draw(Shape.Capsule(740, 350, 820, 320, 10), Col.Hex("#a0714a"));
        // The head covers the handle's end at (820, 320), so it must be drawn second.
        c.Draw(Shape.RoundRect(800, 296, 34, 48, 6), Col.Hex("#8d96a8"));
        Props.Sparkle(c, 360, 150, 12, Gold);
        Props.Sparkle(c, 570, 130, 16, Gold);
        c.Vignette(0.4f);
        return c;
    }

    /// <summary>Two glimmerkins trading through a glowing window, watched over by a shield.</summary>
    private static Canvas Trading()
    {
        var c = NewCanvas();
        c.Fill(Paints.Sky(Height, Col.Hex("#47318f"), Col.Hex("#6a5fd1"), Col.Hex("#a8b8ff")));
        c.Draw(Props.Hills(Width, Height, 430, 20, 1.3f, 0.9f), Paints.Vertical(400, Height, Col.Hex("#6ccf9a"), Col.Hex("#3a8a6a")));
        // The trade window: a panel with two slots and a swap arrow.
        c.Draw(Shape.RoundRect(250, 110, 420, 230, 32), new Col(1, 1, 1, 0.9f));
        // The two slots leave 30 of the panel on the outside and a gap of 60 between them, x 430
        // to 490, where the swap arrow fits.
        c.Draw(Shape.RoundRect(280, 150, 150, 150, 24), Col.Hex("#e9e4ff"));
        c.Draw(Shape.RoundRect(490, 150, 150, 150, 24), Col.Hex("#e9e4ff"));
        // Left slot: a gift; right slot: an egg.
        c.Draw(Shape.RoundRect(310, 205, 90, 70, 10), Col.Hex("#ff7aa8"));
        c.Draw(Shape.RoundRect(302, 190, 106, 24, 8), Col.Hex("#ff9fc0"));
        // Box, lid, ribbon and bow are all centred on x 355, the middle of the left slot. The
        // ribbon runs from the lid's top to the box's bottom, so it has to follow both.
        c.Draw(Shape.RoundRect(347, 190, 16, 85, 4), Gold);
        c.Draw(Shape.Ellipse(338, 182, 16, 10, 0.5f).Union(Shape.Ellipse(372, 182, 16, 10, -0.5f)), Gold);
        c.Draw(Shape.Ellipse(565, 228, 42, 54), Paints.Radial(552, 205, 80, Col.Hex("#fffdf4"), Col.Hex("#d9f2ff")));
        c.Draw(Shape.Circle(550, 210, 9), Mint);
        c.Draw(Shape.Circle(580, 245, 11), Lilac);
        c.Draw(Shape.Polygon(new(438, 205), new(470, 205), new(470, 190), new(484, 215), new(470, 240), new(470, 225), new(438, 225)), Col.Hex("#6a5fd1"));
        // The shield: trades stay inside the game.
        var shield = Shape.Polygon(new(780, 120), new(850, 145), new(845, 220), new(780, 270), new(715, 220), new(710, 145));
        c.Glow(780, 190, 120, Col.Hex("#8fffc0", 0.35f));
        c.Draw(shield, Paints.Vertical(120, 270, Col.Hex("#6ee7a0"), Col.Hex("#2f9e62")));
        c.Draw(Shape.Capsule(752, 196, 773, 218, 14), Col.Hex("#ffffff"));
        // Starts at the point where the previous stroke ends, (773, 218), with the same thickness,
        // so the two round ends merge into the corner of the tick.
        c.Draw(Shape.Capsule(773, 218, 812, 168, 14), Col.Hex("#ffffff"));
        Props.Glimmerkin(c, 170, 400, 56, Peach, look: 0.8f);
        Props.Glimmerkin(c, 620, 410, 50, Mint, look: -0.6f);
        Props.Sparkle(c, 460, 80, 12, Gold);
        c.Vignette(0.3f);
        return c;
    }

    /// <summary>The quest board with today's three quests, two ticked off.</summary>
    private static Canvas Quests()
    {
        var c = NewCanvas();
        c.Fill(Paints.Sky(Height, Col.Hex("#ff9a6b"), Col.Hex("#ffc98a"), Col.Hex("#fff0c4")));
        c.Glow(800, 90, 200, Col.Hex("#fff6b0", 0.6f));
        c.Draw(Shape.Circle(800, 90, 52), Paints.Radial(790, 80, 64, Col.Hex("#fffbe0"), Col.Hex("#ffcf4a")));
        Props.Cloud(c, 150, 90, 30, Col.Hex("#ffffff", 0.85f));
        c.Draw(Props.Hills(Width, Height, 430, 24, 1.2f, 0.2f), Paints.Vertical(400, Height, Col.Hex("#a6d96a"), Col.Hex("#5a9e46")));
        // Posts and board.
        c.Draw(Shape.RoundRect(300, 300, 26, 200, 8), Col.Hex("#7a4f33"));
        // The posts stand evenly about the board's centre at x 460. Their upper 80 units lie
        // behind the board, which is drawn next and covers them.
        c.Draw(Shape.RoundRect(594, 300, 26, 200, 8), Col.Hex("#7a4f33"));
        c.Draw(Shape.RoundRect(250, 90, 420, 290, 26), Paints.Vertical(90, 380, Col.Hex("#c98d5c"), Col.Hex("#9a6238")));
        // The paper is the board's rectangle inset by 22 on every side; resizing one means
        // recalculating the other.
        c.Draw(Shape.RoundRect(272, 112, 376, 246, 18), Col.Hex("#fff7e6"));
        c.Draw(Shape.RoundRect(380, 70, 160, 48, 22), Col.Hex("#ff7a59"));
        c.Draw(Shape.Star(460, 94, 16, 7, 5), Col.Hex("#fff1a8"));
        var ink = Col.Hex("#6b4a3a");
        Props.CheckRow(c, 300, 140, 46, true, ink);
        Props.CheckRow(c, 300, 210, 46, true, ink);
        Props.CheckRow(c, 300, 280, 46, false, ink);
        // The streak: a row of flames under the board.
        for (var i = 0; i < 5; i++)
        {
            var x = 380 + i * 40;
            var lit = i < 4;
            // The triangle's base at y 414 is 22 wide, nearly the circle's own width at that
            // height, so the sides run into the round bottom without a step.
            var flame = Shape.Circle(x, 418, 12).Union(Shape.Polygon(new(x - 11, 414), new(x, 388), new(x + 11, 414)));
            if (lit) c.Glow(x, 410, 30, Col.Hex("#ff9a3d", 0.5f));
            // The lit gradient spans the flame's full height, from its tip at y 388 to the
            // circle's bottom at 430. The fifth flame is unlit and becomes a faint white shape
            // without a glow.
            c.Draw(flame, lit ? Paints.Vertical(388, 430, Col.Hex("#ffe36e"), Col.Hex("#ff6a3d")) : Paints.Solid(new Col(1, 1, 1, 0.4f)));
        }
        Props.Glimmerkin(c, 770, 410, 50, Sky, look: -0.8f);
        Props.Sparkle(c, 700, 300, 10, Gold);
        c.Vignette(0.25f);
        return c;
    }

    /// <summary>A cave mouth behind vines, lit from inside by big crystals and a sleeping glimmerkin.</summary>
    private static Canvas Caves()
    {
        var c = NewCanvas();
        var rng = new Random(1010);
        c.Fill(Paints.Sky(Height, Col.Hex("#1a3a4a"), Col.Hex("#2f6a6a"), Col.Hex("#6fb7a0")));
        Props.StarField(c, rng, 30, Height * 0.3f);
        // The hill and the cave mouth cut into it.
        var hill = Shape.Ellipse(460, 560, 520, 420);
        // The ellipse is wider than the canvas and centred below its bottom edge, so only a broad
        // dome shows, with its top at y 140 where the gradient begins.
        c.Draw(hill, Paints.Vertical(140, Height, Col.Hex("#5c8a6a"), Col.Hex("#2c4a3a")));
        var mouth = Shape.Ellipse(460, 470, 200, 250).Above(Height);
        c.Draw(mouth, Paints.Vertical(220, Height, Col.Hex("#120c22"), Col.Hex("#2a1d45")));
        c.Glow(460, 430, 260, Col.Hex("#9a7cff", 0.45f));
        Props.Crystal(c, 360, 500, 50, 120, Lilac, 0.1f);
        Props.Crystal(c, 560, 505, 60, 150, Sky, -0.08f);
        Props.Crystal(c, 470, 510, 34, 70, Mint, 0f);
        // The lids and eye lines below use fixed offsets from this centre (455, 420) that go with
        // size 34. Moving or resizing the figure means adjusting them too, or the open eyes would
        // show.
        Props.Glimmerkin(c, 455, 420, 34, Col.Hex("#ff9fd0"));
        // Closed, sleepy eyes: lids over the open ones.
        foreach (var side in new[] { -1f, 1f })
            c.Draw(Shape.Ellipse(455 + side * 12.2f, 416, 8, 10), Col.Hex("#ffb3dc"));
        // Ring gives a full circle and Below keeps only its lower arc, which leaves a downward
        // curve for a closed eye. It follows the lids because they would otherwise paint over it.
        foreach (var side in new[] { -1f, 1f })
            c.Draw(Shape.Ring(455 + side * 12.2f, 414, 6, 2.5f).Below(415), Props.Ink);
        // Vines over the entrance.
        for (var i = 0; i < 7; i++)
        {
            var x = 280 + i * 60;
            // Gives uneven lengths without the random generator: the remainder jumps about, so the
            // vines measure 60, 97, 64, 101, 68, 105 and 72.
            var len = 60 + (i * 37 % 70);
            // Follows the arch of the entrance: the middle vine, at x 460, hangs from y 230 and
            // each step outwards starts 18 lower, down to 284 at the ends.
            var top = 230 + MathF.Abs(i - 3) * 18;
            c.Draw(Shape.Capsule(x, top, x + (i % 2 == 0 ? 6 : -6), top + len, 7), Col.Hex("#3f9e5a"));
            // The leaf hangs at 60 percent of the vine's own length, so it stays attached when top
            // or len changes.
            c.Draw(Shape.Ellipse(x + 8, top + len * 0.6f, 12, 6, 0.6f), Col.Hex("#5cc277"));
        }
        Props.Sparkle(c, 640, 300, 12, Col.Hex("#d8ccff"));
        Props.Sparkle(c, 300, 330, 9, Col.Hex("#c7f5ff"));
        Props.Sparkle(c, 520, 260, 7, Gold);
        c.Vignette(0.45f);
        return c;
    }


    /// <summary>The end of the guide: the whole team on a hilltop, and the sky they lit up with lanterns.</summary>
    private static Canvas Finale()
    {
        // This canvas is taller than the one NewCanvas makes, so every gradient and limit tied to
        // the bottom edge must use h; Height would stop 160 short.
        const int h = FinaleHeight;
        var c = new Canvas(Width, h);
        var rng = new Random(1111);
        c.Fill(Paints.Sky(h, Col.Hex("#1c1550"), Col.Hex("#51408f"), Col.Hex("#ff9f7a")));
        Props.StarField(c, rng, 90, h * 0.55f);
        // A great burst of light where the last cave's crystal lit the sky.
        c.Glow(460, 190, 330, Col.Hex("#ffd6a0", 0.4f));
        c.Draw(Shape.Star(460, 190, 70, 26, 8, 0.2f), Paints.Radial(460, 190, 70, Col.Hex("#fffbe8"), Col.Hex("#ffd45c")));
        // A radius of 24 stays inside the star's inner radius of 26, so the white core never shows
        // between the rays.
        c.Draw(Shape.Circle(460, 190, 24), Col.Hex("#ffffff"));
        for (var k = 0; k < 12; k++)
        {
            var a = k / 12f * MathF.PI * 2f;
            // Sizes repeat every three sparkles (8, 12, 16) and colours every two, so the mix
            // repeats only after six.
            Props.Sparkle(c, 460 + MathF.Cos(a) * 150, 190 + MathF.Sin(a) * 110, 8 + (k % 3) * 4, k % 2 == 0 ? Gold : Col.Hex("#ffffff"));
        }
        // Sky lanterns drifting up, smaller the further they are.
        var lanterns = new (float X, float Y, float S)[] { (120, 150, 0.32f), (250, 300, 0.42f), (700, 120, 0.3f), (790, 280, 0.45f), (600, 330, 0.26f), (360, 90, 0.22f) };
        foreach (var (x, y, sc) in lanterns) SkyLantern(c, x, y, sc);
        Props.Cloud(c, 170, 420, 34, Col.Hex("#c58ac8", 0.7f));
        Props.Cloud(c, 770, 440, 28, Col.Hex("#e59bb8", 0.65f));
        c.Draw(Props.Hills(Width, h, 560, 24, 1.3f, 0.8f), Paints.Vertical(520, h, Col.Hex("#5a3d8a"), Col.Hex("#35245e")));
        // The hilltop where the team stands.
        c.Draw(Shape.Ellipse(460, 700, 470, 150), Paints.Vertical(550, h, Col.Hex("#8fdc7a"), Col.Hex("#3f8f56")));
        c.Draw(Shape.Ellipse(400, 575, 220, 18), Col.Hex("#ffffff", 0.12f));
        Props.Tree(c, 110, 640, 66, Col.Hex("#56b878"));
        Props.Crystal(c, 800, 640, 36, 80, Lilac, -0.06f);
        Props.Crystal(c, 835, 648, 20, 44, Sky, 0.12f);
        // At this scale the lantern's base ends near y 597, while the hilltop's edge at x 700 is
        // near 571, so it stands on the grass.
        Lantern(c, 700, 560, 0.55f);
        // The team, the middle one jumping for joy.
        Props.Glimmerkin(c, 290, 560, 42, Mint, look: 0.3f);
        Props.Glimmerkin(c, 460, 470, 54, Peach, look: 0f, jumping: true);
        Props.Glimmerkin(c, 610, 565, 40, Col.Hex("#ff9fd0"), look: -0.3f);
        // Drawn after the other three because it stands lowest, at y 600, and so overlaps them as
        // the nearest one.
        Props.Glimmerkin(c, 380, 600, 28, Gold, look: 0.5f);
        Props.Sparkle(c, 400, 420, 14, Gold);
        Props.Sparkle(c, 530, 400, 10, Col.Hex("#ffffff"));
        c.Vignette(0.3f);
        return c;
    }

    /// <summary>A paper sky lantern: a warm glowing body, narrower at the bottom, with its flame showing.</summary>
    private static void SkyLantern(Canvas c, float cx, float cy, float s)
    {
        // All distances are multiples of s measured from (cx, cy), so the lantern scales about
        // that point. At 0.32 the glow's radius is about 51 and the body about 42 high.
        c.Glow(cx, cy, 160 * s, Col.Hex("#ffb347", 0.5f));
        var body = Shape.Polygon(new Vector2(cx - 48 * s, cy - 70 * s), new Vector2(cx + 48 * s, cy - 70 * s), new Vector2(cx + 36 * s, cy + 60 * s), new Vector2(cx - 36 * s, cy + 60 * s));
        c.Draw(body, Paints.Vertical(cy - 70 * s, cy + 60 * s, Col.Hex("#ffe6a8"), Col.Hex("#ff9a4a")));
        // The flame's lower edge, 48 plus 12, meets the body's bottom at 60, so it sits in the
        // opening without hanging out.
        c.Draw(Shape.Ellipse(cx, cy + 48 * s, 18 * s, 12 * s), Col.Hex("#fff8e0"));
    }

    /// <summary>A lantern with a warm flame; <paramref name="s"/> scales it.</summary>
    private static void Lantern(Canvas c, float cx, float cy, float s)
    {
        c.Glow(cx, cy, 200 * s, Col.Hex("#ffb347", 0.55f));
        // Above keeps the upper half of the ring as a carrying loop. Its cut ends, 78 above the
        // centre, fall inside the cap drawn next, which hides them.
        c.Draw(Shape.Ring(cx, cy - 78 * s, 26 * s, 7 * s).Above(cy - 78 * s), Col.Hex("#4a3a3a"));
        c.Draw(Shape.RoundRect(cx - 44 * s, cy - 80 * s, 88 * s, 22 * s, 8 * s), Col.Hex("#5a4444"));
        c.Draw(Shape.RoundRect(cx - 38 * s, cy - 60 * s, 76 * s, 110 * s, 20 * s), Paints.Radial(cx, cy, 70 * s, Col.Hex("#fff4c8"), Col.Hex("#ffb347")));
        // A circle with a triangle on top makes the drop-shaped flame; the gradient on the next
        // line covers exactly its height, from 34 above the centre to 24 below.
        c.Draw(Shape.Circle(cx, cy + 8 * s, 16 * s).Union(Shape.Polygon(new Vector2(cx - 15 * s, cy + 4 * s), new Vector2(cx, cy - 34 * s), new Vector2(cx + 15 * s, cy + 4 * s))),
            Paints.Vertical(cy - 34 * s, cy + 24 * s, Col.Hex("#ffffff"), Col.Hex("#ff8a3d")));
        // Each bar is 8 wide and centred 34 out, so its outer edge lines up with the glass at 38.
        foreach (var side in new[] { -1f, 1f })
            c.Draw(Shape.RoundRect(cx + side * 34 * s - 4 * s, cy - 60 * s, 8 * s, 110 * s, 4 * s), Col.Hex("#5a4444", 0.8f));
        // Drawn last because it overlaps the lower ends of the glass and the bars by 2 and covers
        // the joint.
        c.Draw(Shape.RoundRect(cx - 48 * s, cy + 48 * s, 96 * s, 20 * s, 8 * s), Col.Hex("#5a4444"));
    }
}
