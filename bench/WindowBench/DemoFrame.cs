/*
 * Draws the same tip-like screen on every call, laid out in fixed coordinates for a 1080 by 1920
 * canvas. Draw keeps everything between BeginFrame and EndFrame and relies on order, later shapes
 * covering earlier ones, while DrawButton paints each button. The picture list must hold at least
 * three entries, which are taken by position.
 */
using System.Numerics;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;

namespace Glimmerkin.Bench.WindowBench;

/// <summary>A frame shaped like one of the app's tip screens: picture, panel, text, buttons.</summary>
internal sealed class DemoFrame(IReadOnlyList<Picture> pictures) : IFrameArt
{
    private static readonly Rgba Background = Rgba.FromBytes(24, 30, 58);
    private static readonly Rgba Panel = Rgba.FromBytes(48, 60, 116);
    private static readonly Rgba Button = Rgba.FromBytes(250, 190, 60);
    private static readonly Rgba Ink = Rgba.White;

    private static readonly string[] Body =
    [
        "Collect every glimmer shard before the",
        "lights go out, then head for the portal.",
        "Tip: the blue shards are worth double.",
    ];

    public void Draw(IRenderer r)
    {
        r.BeginFrame(Background);
        r.DrawTextLine("Glimmerkin Mod — Tip 3 of 8", new Vector2(60, 80), 56, Ink);
        r.DrawPicture(pictures[0], new RectF(60, 200, 960, 640), Rgba.White, cornerRadius: 40);

        r.FillRect(new RectF(60, 900, 960, 560), Panel, cornerRadius: 36);
        // Push and pop must stay paired, or this clip would also cut the buttons and the icon
        // drawn after the panel.
        r.PushClip(new RectF(60, 900, 960, 560));
        r.DrawPicture(pictures[1], new RectF(100, 940, 160, 160), Rgba.White, cornerRadius: 80);
        r.DrawTextLine("Shard hunter", new Vector2(290, 980), 60, Ink);
        for (var i = 0; i < Body.Length; i++)
            r.DrawTextLine(Body[i], new Vector2(100, 1140 + i * 70), 44, Ink.WithAlpha(0.9f));
        r.PopClip();

        DrawButton(r, new RectF(60, 1560, 440, 150), "Back");
        DrawButton(r, new RectF(580, 1560, 440, 150), "Next");
        r.DrawPicture(pictures[2], new RectF(920, 60, 100, 100), Rgba.White);
        r.EndFrame();
    }

    private static void DrawButton(IRenderer r, RectF box, string label)
    {
        r.FillRect(box, Button, cornerRadius: 75);
        r.StrokeRect(box, Ink, 6, cornerRadius: 75);
        // Centring needs the measured size: the Back box has its middle at (280, 1635), and the
        // text starts half its own size up and left of that.
        var size = r.MeasureText(label, 64);
        r.DrawTextLine(label, box.Center - size / 2, 64, Rgba.Black);
    }
}
