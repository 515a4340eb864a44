/*
 * Checks the screenshot steps of UI scripts, and under them the renderer and image code, against
 * known pixels. The script tests go through PictureRig, which runs a small 400 × 600 scene and
 * gives its run a HeadlessPictures that builds a SoftwareRenderer on demand; Made counts how often
 * that happens. The later tests call PixelComparison, PixelImage and SoftwareRenderer directly
 * with hand-made input. AssertPixel is the shared check for a single painted pixel.
 */
using System.Numerics;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Paint;
using Glimmerkin.Platform.Render;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Ui;

/// <summary>Headless pictures: painted only when a step asks, as the window draws, and compared with stored ones.</summary>
public class HeadlessPictureTests
{
    private static readonly string FontPath = Path.Combine(RepoPaths.Assets, "fonts", "DejaVuSans.ttf");

    /// <summary>
    /// Anchors are shares of the canvas with y pointing up, while pixels count down from the top.
    /// On 400 × 600 the box covers x 40 to 200 and y 120 to 240, and the label x 40 to 360 and y
    /// 420 to 540; the pixel checks below rely on these places.
    /// </summary>
    private static string Scene(string boxColour) => $$$"""
        {"objects":[
          {"name":"Camera","behaviors":[{"type":"Camera","fields":{"BackgroundColor":"#204080"}}]},
          {"name":"Screen","behaviors":[{"type":"RectBox"}],"children":[
            {"name":"Box","behaviors":[
              {"type":"RectBox","fields":{"AnchorMin":[0.1,0.6],"AnchorMax":[0.5,0.8]}},
              {"type":"UiImage","fields":{"Tint":"{{{boxColour}}}"}}]},
            {"name":"Label","behaviors":[
              {"type":"RectBox","fields":{"AnchorMin":[0.1,0.1],"AnchorMax":[0.9,0.3]}},
              {"type":"UiText","fields":{"Text":"Hello pictures","FontSize":90,"Color":"#ffffff"}}]}]}]}
        """;

    private sealed class PictureRig : IDisposable
    {
        /// <param name="reportsInRun">Failed comparisons leave their pictures in the run's reports/ folder (as beside a trace), not beside the stored picture.</param>
        public PictureRig(string boxColour = "#e03030", bool reportsInRun = false, bool update = false)
        {
            Ui = new UiRig(Scene(boxColour), new Vector2(400, 600));
            // Made goes up only when a picture is first wanted. The size given here must match the
            // one given to UiRig, or the checked pixel positions would no longer fit the scene.
            Pictures = new HeadlessPictures(() =>
            {
                Made++;
                return new SoftwareRenderer(new PictureSpec(new Vector2(400, 600), null, FontPath));
            }, reportsInRun ? Ui.Temp.PathOf("reports") : null, update);
            Ui.Runtime.Services.Set(Pictures);
            // The run takes over disposal of Pictures, which is why Dispose below only disposes
            // Ui.
            Ui.Runtime.DisposeWithRun(Pictures);
        }

        public UiRig Ui { get; }
        public HeadlessPictures Pictures { get; }
        public int Made { get; private set; }
        public string PathOf(string name) => Ui.Temp.PathOf(name);
        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void Frames_paint_nothing_until_a_step_asks_for_a_picture_which_is_the_canvas_as_the_window_draws_it()
    {
        using var rig = new PictureRig();
        rig.Ui.RunScript("frames 5");
        Assert.Equal(0, rig.Made);

        var shot = rig.PathOf("shots/frame.png");
        rig.Ui.RunScript($"screenshot \"{shot}\"\nscreenshot \"{shot}\"");

        // Two shots were taken, so a count of 1 shows that the renderer is kept and used again.
        Assert.Equal(1, rig.Made);
        Assert.All(rig.Ui.Events("screenshot"), e => Assert.Equal(true, e["saved"]));
        var image = rig.Pictures.Canvas.ReadPng(shot);
        Assert.Equal((400, 600), (image.Width, image.Height));
        AssertPixel(image, 5, 5, 0x20, 0x40, 0x80);
        AssertPixel(image, 120, 180, 0xe0, 0x30, 0x30);
        // The label's line is drawn: many of its pixels are far from the background.
        var inked = 0;
        // Only the red byte is tested: the background has 0x20 there and the white text 0xff. Of
        // the 110 × 320 = 35200 pixels scanned, fewer than 800 would mean missing text and more
        // than 20000 a filled block.
        for (var y = 430; y < 540; y++)
            for (var x = 40; x < 360; x++)
                if (image.Rgba[(y * 400 + x) * 4] > 200) inked++;
        Assert.InRange(inked, 800, 20000);
    }

    [Fact]
    public void A_stored_picture_is_made_at_half_size_holds_for_the_same_frame_and_a_changed_frame_fails_with_its_pictures()
    {
        // The stored picture must outlive the rig that makes it, so it gets a folder of its own,
        // with a fresh Guid to keep runs apart.
        var golden = Path.Combine(Path.GetTempPath(), $"glimmerkin-golden-{Guid.NewGuid():N}", "screen.png");
        try
        {
            using (var rig = new PictureRig(update: true))
                rig.Ui.RunScript($"expect screenshot \"{golden}\"");
            using (var rig = new PictureRig())
            {
                var stored = rig.Pictures.Canvas.ReadPng(golden);
                Assert.Equal((200, 300), (stored.Width, stored.Height));
                rig.Ui.RunScript($"expect screenshot \"{golden}\" 0%");
                Assert.Equal("same", rig.Ui.Events("golden").Single().Text("result"));
            }
            using (var rig = new PictureRig(boxColour: "#30e030"))
            {
                // The box is 160 × 120 of 400 × 600 pixels, which is 8 % of the picture, so
                // recolouring it goes past the limit of 2.5 %. The limit may be written with or
                // without its % sign.
                var failure = Assert.Throws<ScriptFailure>(() => rig.Ui.RunScript($"expect screenshot \"{golden}\" 2.5"));
                Assert.Matches(@"^script line 1 \(expect screenshot .*\): [0-9.]+ % of the pixels differ from .*screen\.png \(at most 2\.5 % may\); see .*screen\.actual\.png and its \.diff\.png$", failure.Message);
                var folder = Path.GetDirectoryName(golden)!;
                var diff = rig.Pictures.Canvas.ReadPng(Path.Combine(folder, "screen.diff.png"));
                // At half size (60, 90) is the canvas point (120, 180), inside the box. A pixel
                // that differs is pure red in the diff.
                AssertPixel(diff, 60, 90, 255, 0, 0);
                Assert.NotEqual(255, diff.Rgba[(5 * 200 + 5) * 4 + 1]);
                AssertPixel(rig.Pictures.Canvas.ReadPng(Path.Combine(folder, "screen.actual.png")), 60, 90, 0x30, 0xe0, 0x30);
            }
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(golden)!, recursive: true);
        }
    }

    [Fact]
    public void A_missing_stored_picture_fails_saying_how_to_make_it_and_leaves_the_frame_in_the_report_folder()
    {
        using var rig = new PictureRig(reportsInRun: true);
        var reports = rig.PathOf("reports");
        var golden = rig.PathOf("none/absent.png");

        var failure = Assert.Throws<ScriptFailure>(() => rig.Ui.RunScript($"expect screenshot \"{golden}\""));

        Assert.Contains("there is no stored picture at", failure.Message);
        Assert.Contains("run with --update-goldens to make it", failure.Message);
        Assert.True(File.Exists(Path.Combine(reports, "absent.actual.png")));
        Assert.False(File.Exists(golden));
    }

    [Theory]
    [InlineData("expect screenshot", "usage: expect screenshot FILE [MAX%]")]
    [InlineData("expect screenshot a.png 1 2", "usage: expect screenshot FILE [MAX%]")]
    [InlineData("expect screenshot a.png 101", "MAX must be a share of pixels from 0 to 100 (%), not '101'")]
    [InlineData("expect screenshot a.png lots%", "MAX must be a share of pixels from 0 to 100 (%), not 'lots%'")]
    public void A_malformed_expect_screenshot_is_refused_before_anything_runs(string line, string message)
    {
        using var rig = new PictureRig();
        var failure = Assert.Throws<ScriptFailure>(() => rig.Ui.RunScript(line));
        Assert.Contains(message, failure.Message);
        Assert.Equal(0, rig.Made);
    }

    [Theory]
    [InlineData(100, 100, false)]
    [InlineData(100, 164, false)]
    [InlineData(100, 165, true)]
    [InlineData(0, 255, true)]
    public void A_pixel_differs_only_past_the_tolerance(byte a, byte b, bool differs)
    {
        // Only the green of the first pixel differs and the second pixel is equal, so one
        // differing pixel gives 50 %. A gap of 64 is still accepted and 65 is not, and one channel
        // is enough.
        var one = new PixelImage(2, 1, [a, a, a, 255, 9, 9, 9, 255]);
        var two = new PixelImage(2, 1, [a, b, a, 255, 9, 9, 9, 255]);
        var comparison = PixelComparison.Of(one, two);
        Assert.Equal(differs ? 50.0 : 0.0, comparison.Percent);
        Assert.Equal(differs ? (byte)255 : comparison.Diff.Rgba[0], comparison.Diff.Rgba[0]);
    }

    [Fact]
    public void A_picture_scaled_down_averages_the_pixels_each_new_one_covers()
    {
        var image = new PixelImage(4, 2, [
            0, 0, 0, 255, 200, 100, 0, 255, 10, 10, 10, 255, 10, 10, 10, 255,
            200, 100, 0, 255, 0, 0, 0, 255, 30, 30, 30, 255, 30, 30, 30, 255]);
        // Each new pixel is the mean of a 2 × 2 block: on the left red is (0 + 200 + 200 + 0) / 4
        // = 100, on the right each colour is (10 + 10 + 30 + 30) / 4 = 20.
        var half = image.ScaledDown(2, 1);
        Assert.Equal(new byte[] { 100, 50, 0, 255, 20, 20, 20, 255 }, half.Rgba);
        // Shape means the ratio of the sides: 4 × 2 matches 2 × 1 but not 2 × 2.
        Assert.True(image.SameShapeAs(half));
        Assert.False(image.SameShapeAs(new PixelImage(2, 2, new byte[16])));
        Assert.Throws<ArgumentOutOfRangeException>(() => half.ScaledDown(4, 2));
    }

    [Fact]
    public void The_painter_draws_corners_outlines_clips_tinted_pictures_and_the_unsafe_bands_as_the_window_does()
    {
        using var temp = new TempFolder("glimmerkin-paint-");
        // The safe area runs from y 40 to 170, which leaves a band of 40 rows above and one of 30
        // below.
        var safe = new RectF(0, 40, 200, 130);
        using var painter = new SoftwareRenderer(new PictureSpec(new Vector2(200, 200), safe, FontPath));
        // White multiplied by a tint gives the tint itself, so the expected colour is simply the
        // tint passed to DrawPicture.
        painter.WritePng(temp.PathOf("white.png"), new PixelImage(2, 2, Enumerable.Repeat((byte)255, 16).ToArray()));
        var picture = Picture.Open(temp.Root, "white.png");

        painter.BeginFrame(Rgba.Black);
        painter.FillRect(new RectF(10, 50, 80, 60), Rgba.FromBytes(200, 0, 0), cornerRadius: 20);
        painter.StrokeRect(new RectF(110, 50, 80, 60), Rgba.White, thickness: 6);
        // The clip ends at x 50 while the picture reaches x 100, so (30, 140) is painted and (70,
        // 140) stays black.
        painter.PushClip(new RectF(10, 120, 40, 40));
        painter.DrawPicture(picture, new RectF(0, 120, 100, 40), Rgba.FromBytes(0, 128, 255));
        painter.PopClip();
        painter.EndFrame();
        var image = painter.Pixels();

        AssertPixel(image, 50, 80, 200, 0, 0);
        // This point is one pixel in from the corner, which the radius of 20 cuts away.
        AssertPixel(image, 11, 51, 0, 0, 0);
        AssertPixel(image, 112, 80, 255, 255, 255);
        AssertPixel(image, 150, 80, 0, 0, 0);
        AssertPixel(image, 30, 140, 0, 128, 255);
        AssertPixel(image, 70, 140, 0, 0, 0);
        // Outside the safe area: the phone's dark band, with the gesture bar's handle in the bottom one.
        AssertPixel(image, 5, 5, 10, 10, 13);
        AssertPixel(image, 100, 185, 140, 140, 148);
    }

    private static void AssertPixel(PixelImage image, int x, int y, int r, int g, int b)
    {
        // Pixels lie row by row, four bytes each in RGBA order. Each colour may be off by up to 3,
        // which leaves room for rounding; alpha is not compared.
        var i = (y * image.Width + x) * 4;
        var (pr, pg, pb) = (image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2]);
        Assert.True(Math.Abs(pr - r) <= 3 && Math.Abs(pg - g) <= 3 && Math.Abs(pb - b) <= 3,
            $"pixel ({x}, {y}) is ({pr}, {pg}, {pb}); expected ({r}, {g}, {b})");
    }
}
