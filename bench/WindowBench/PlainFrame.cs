using System.Numerics;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;

namespace Glimmerkin.Bench.WindowBench;

/// <summary>
/// The baseline's own picture (four rectangles and a line of text) drawn through our renderer,
/// to tell the cost of our layers from the cost of a richer frame.
/// </summary>
internal sealed class PlainFrame : IFrameArt
{
    private static readonly Rgba Background = Rgba.FromBytes(24, 30, 58);

    public void Draw(IRenderer r)
    {
        r.BeginFrame(Background);
        r.FillRect(new RectF(60, 200, 960, 640), Rgba.FromBytes(40, 90, 200));
        r.FillRect(new RectF(60, 900, 960, 560), Rgba.FromBytes(48, 60, 116));
        r.FillRect(new RectF(60, 1560, 440, 150), Rgba.FromBytes(250, 190, 60));
        r.FillRect(new RectF(580, 1560, 440, 150), Rgba.FromBytes(250, 190, 60));
        r.DrawTextLine("Glimmerkin Mod - Tip 3 of 8", new Vector2(60, 80), 56, Rgba.White);
        r.EndFrame();
    }
}
