using System.Numerics;
using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;
using Glimmerkin.Platform.Window;

namespace Glimmerkin.Tests.Window;

/// <summary>
/// The font atlas uploaded as its coverage alone (one channel, read as white and that alpha)
/// draws the very pixels the white-and-alpha atlas draws: at sizes from the smallest mipmap
/// levels to larger than the atlas, in colours and see-through, and after the atlas was built
/// again for characters it did not have.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GlyphAtlasTests(DisplayHolder display)
{
    private static readonly Rgba Slate = Rgba.FromBytes(70, 80, 96);

    private static readonly (string Text, float Size, Rgba Color)[] Lines =
    [
        ("Tiny text at the deepest levels: 0123456789", 9f, Rgba.White),
        ("Small print, Tip 3 of 8 — “quoted”", 15.5f, Rgba.FromBytes(250, 190, 60)),
        ("Body text: Àéõü ß ¿ ±½ … •", 31.5f, Rgba.White),
        ("See-through heading", 52f, new Rgba(1f, 1f, 1f, 0.55f)),
        ("Wg&@", 96f, Rgba.FromBytes(40, 90, 200)),
        ("Qy", 170f, Rgba.White),
    ];

    [WindowTheory]
    [InlineData("the starting characters")]
    [InlineData("characters added later")]
    public void TheCoverageAloneDrawsTheSamePixelsAsWhiteAndAlpha(string characters)
    {
        using var window = new WindowHarness(display, DeviceProfiles.Phone);
        var lines = characters == "the starting characters"
            ? Lines
            : [.. Lines, ("Ωμέγα ж ✓ ★", 44f, Rgba.White)];
        var font = Path.Combine(window.Host.Context.AssetsFolder, "fonts", "DejaVuSans.ttf");

        using var oneChannel = Shoot(window, new RaylibRenderer(window.Renderer.CanvasSize, GlyphAtlas.Load(font, RaylibRenderer.FontBaseSize), null), lines, out var one);
        using var twoChannels = Shoot(window, new RaylibRenderer(window.Renderer.CanvasSize, GlyphAtlas.Load(font, RaylibRenderer.FontBaseSize, oneChannel: false), null), lines, out var two);

        Assert.True(one.OneChannel, "the atlas was not uploaded as its coverage alone");
        Assert.False(two.OneChannel);
        Assert.Equal(characters == "the starting characters" ? 1 : 2, one.Builds);
        // Text was drawn at all: the comparison below is not of two empty pictures.
        Assert.True(oneChannel.CountDifferent(0, 0, oneChannel.Width, oneChannel.Height, 70, 80, 96) > 1000);
        Assert.Equal(0, oneChannel.DifferingPixels(twoChannels));
    }

    private static Screenshot Shoot(WindowHarness window, RaylibRenderer renderer, (string Text, float Size, Rgba Color)[] lines, out (bool OneChannel, int Builds) atlas)
    {
        using (renderer)
        {
            renderer.BeginFrame(Slate);
            var y = 40f;
            foreach (var (text, size, color) in lines)
            {
                renderer.DrawTextLine(text, new Vector2(30, y), size, color);
                y += size * 1.3f + 10f;
            }
            renderer.EndFrame();
            Assert.True(renderer.Present());
            var path = Path.Combine(window.Folder, $"text-{Guid.NewGuid():N}.png");
            Assert.True(renderer.SaveScreenshot(path, out var reason), reason);
            atlas = (renderer.FontIsOneChannel, renderer.FontBuilds);
            return new Screenshot(path);
        }
    }

}
