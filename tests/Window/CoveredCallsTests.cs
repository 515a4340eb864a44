/*
 * Checks which draw calls CoveredCalls.Find marks as hidden because a later fill paints over them.
 * Hidden runs it on a list of calls and returns one flag for each, in the same order, so a test
 * can look up a call by its index. The cases vary the cover's opacity, corner radius and clipping,
 * then the drawing order.
 */
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;
using Glimmerkin.Platform.Window;

namespace Glimmerkin.Tests.Window;

public class CoveredCallsTests
{
    private static readonly RectF Screen = new(0, 0, 1080, 1920);

    private static bool[] Hidden(params DrawCommand[] calls)
    {
        var hidden = new List<bool>();
        CoveredCalls.Find(calls, 1080, hidden);
        return hidden.ToArray();
    }

    private static DrawCommand Fill(RectF r, float alpha = 1f, float radius = 0f) => new(DrawCommand.Kind.Fill, r, Rgba.White.WithAlpha(alpha), radius);

    /// <summary>
    /// With a radius of 400, the corner's circle is centred at (400, 400). The point (200, 200) is
    /// about 283 from it and so under the cover, while (2, 2) is about 563 away, in the part the
    /// rounding leaves bare.
    /// </summary>
    [Theory]
    // A whole-screen opaque fill hides a panel, a picture and a line of text drawn before it.
    [InlineData(1f, 0f, false, "fill", 100, 100, 300, 300, true)]
    [InlineData(1f, 0f, false, "picture", 100, 100, 300, 300, true)]
    [InlineData(1f, 0f, false, "text", 100, 100, 0, 40, true)]
    // A see-through or clipped cover hides nothing.
    [InlineData(0.99f, 0f, false, "fill", 100, 100, 300, 300, false)]
    [InlineData(1f, 0f, true, "fill", 100, 100, 300, 300, false)]
    // A rounded cover hides only what keeps clear of its corners.
    [InlineData(1f, 400f, false, "fill", 200, 200, 680, 1520, true)]
    [InlineData(1f, 400f, false, "fill", 2, 2, 100, 100, false)]
    public void Calls_wholly_under_a_later_opaque_unclipped_fill_are_hidden(
        float coverAlpha, float coverRadius, bool coverClipped, string kind, float x, float y, float w, float h, bool expected)
    {
        var rect = new RectF(x, y, w, h);
        var under = kind switch
        {
            "picture" => new DrawCommand(DrawCommand.Kind.Picture, rect, Rgba.White),
            "text" => new DrawCommand(DrawCommand.Kind.Text, rect, Rgba.White, Text: "hi"),
            _ => Fill(rect),
        };
        var begin = new DrawCommand(DrawCommand.Kind.Begin, default, Rgba.Black);
        var end = new DrawCommand(DrawCommand.Kind.End, default, default);
        var cover = Fill(Screen, coverAlpha, coverRadius);
        // The call under test has index 1 in both lists, which the checks below rely on.
        var calls = coverClipped
            ? new[] { begin, under, new DrawCommand(DrawCommand.Kind.PushClip, Screen, default), cover, new DrawCommand(DrawCommand.Kind.PopClip, default, default), end }
            : new[] { begin, under, cover, end };

        var hidden = Hidden(calls);
        Assert.Equal(expected, hidden[1]);
        // The frame's clear, the clips, the cover itself and the end always run.
        Assert.All(hidden.Where((_, i) => i != 1), Assert.False);
    }

    [Fact]
    public void What_is_drawn_over_a_cover_stays()
    {
        // The first and last fills are the same rectangle, so only their place in the order can
        // decide the result.
        var hidden = Hidden(Fill(new RectF(10, 10, 50, 50)), Fill(Screen), Fill(new RectF(10, 10, 50, 50)));
        Assert.Equal([true, false, false], hidden);
    }
}
