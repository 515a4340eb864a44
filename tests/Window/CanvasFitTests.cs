using System.Numerics;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;
using Glimmerkin.Platform.Window;

namespace Glimmerkin.Tests.Window;

/// <summary>The letterbox arithmetic and the key table, without a window.</summary>
public sealed class CanvasFitTests
{
    [Theory]
    [InlineData(1080, 1920, 540, 960, 0.5f, 0f, 0f)]      // the phone window: exact fit
    [InlineData(1080, 1920, 1080, 960, 0.5f, 270f, 0f)]   // wide window: bars left and right
    [InlineData(1080, 1920, 540, 1200, 0.5f, 0f, 120f)]   // tall window: bars above and below
    [InlineData(1080, 1920, 2160, 3840, 2f, 0f, 0f)]      // larger than the canvas
    [InlineData(1080, 2400, 432, 960, 0.4f, 0f, 0f)]      // the notched phone's taller canvas
    [InlineData(1080, 1920, 0, 0, 1f / 1920f, 0.21875f, 0f)] // a minimised window still maps
    public void ScalesUniformlyAndCentres(float cw, float ch, float ww, float wh, float scale, float ox, float oy)
    {
        var fit = CanvasFit.For(new Vector2(cw, ch), ww, wh);
        Assert.Equal(scale, fit.Scale, 5);
        Assert.Equal(ox, fit.Offset.X, 3);
        Assert.Equal(oy, fit.Offset.Y, 3);

        foreach (var p in new[] { Vector2.Zero, new Vector2(cw, ch), new Vector2(123.5f, 987.25f) })
        {
            var back = fit.ToCanvas(fit.ToWindow(p));
            Assert.Equal(p.X, back.X, 2);
            Assert.Equal(p.Y, back.Y, 2);
        }
        var area = fit.CanvasArea;
        Assert.Equal(new RectF(ox, oy, cw * scale, ch * scale), area);
    }

    [Fact]
    public void PointsOnTheBarsMapOutsideTheCanvas()
    {
        var fit = CanvasFit.For(new Vector2(1080, 1920), 1080, 960);
        Assert.True(fit.ToCanvas(new Vector2(100, 480)).X < 0);
        Assert.True(fit.ToCanvas(new Vector2(1000, 480)).X > 1080);
        Assert.Equal(new RectF(320, 50, 100, 50), fit.ToWindow(new RectF(100, 100, 200, 100)));
    }

    [Fact]
    public void EveryEngineKeyComesFromTheWindow()
    {
        var mapped = KeyMap.Pairs.Select(p => p.Engine).ToHashSet();
        Assert.All(Enum.GetValues<Key>(), k => Assert.Contains(k, mapped));
    }
}
