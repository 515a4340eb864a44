using System.Numerics;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Host;
using Glimmerkin.Platform.Render;
using Glimmerkin.Platform.Window;
using Raylib_cs;

namespace Glimmerkin.Tests.Window;

/// <summary>
/// The window backend on a real (usually virtual) display: what it draws is read back from
/// screenshots. The phone window is 540 × 960, so one canvas pixel is half a window pixel.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RaylibWindowTests(DisplayHolder display)
{
    private static readonly Rgba Navy = Rgba.FromBytes(32, 64, 96);

    [WindowFact]
    public void DrawsBackgroundRectanglesAndText()
    {
        using var window = new WindowHarness(display, DeviceProfiles.Phone);
        Assert.False(window.Renderer.SaveScreenshot(Path.Combine(window.Folder, "early.png"), out var early));
        Assert.Contains("nothing", early);

        const string line = "Glimmer: ÀÉõü";
        const string greek = "Ωμέγα";
        var textAt = new Vector2(100, 600);
        var greekAt = new Vector2(100, 1700);
        Vector2 measured = default;
        Vector2 greekSize = default;
        window.Frame(Navy, r =>
        {
            r.FillRect(new RectF(100, 100, 400, 300), Rgba.FromBytes(220, 20, 20));
            r.FillRect(new RectF(600, 100, 300, 300), new Rgba(1, 1, 1, 0.5f));
            r.FillRect(new RectF(100, 1000, 400, 400), Rgba.FromBytes(20, 200, 40), cornerRadius: 100);
            r.StrokeRect(new RectF(600, 1000, 400, 400), Rgba.White, thickness: 20);
            measured = r.MeasureText(line, 80);
            r.DrawTextLine(line, textAt, 80, Rgba.White);
            // Outside the glyphs loaded at start: the atlas is rebuilt with them, once.
            greekSize = r.MeasureText(greek, 60);
            r.DrawTextLine(greek, greekAt, 60, Rgba.White);
        });
        Assert.Equal(2, window.Renderer.FontBuilds);

        using var shot = window.Shoot();
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        shot.AssertColor(10, 10, 32, 64, 96);
        shot.AssertColor(150, 125, 220, 20, 20);
        // Half-white over navy: the colours blend, the pixel stays opaque.
        shot.AssertColor(375, 125, 144, 160, 176);
        shot.AssertColor(150, 600, 20, 200, 40);
        shot.AssertColor(52, 502, 32, 64, 96);
        shot.AssertColor(302, 502, 255, 255, 255);
        shot.AssertColor(400, 600, 32, 64, 96);

        Assert.InRange(measured.Y, 80f, 80f);
        Assert.InRange(measured.X, 500f, 1000f);
        var left = (int)(textAt.X / 2);
        var top = (int)(textAt.Y / 2);
        var right = (int)((textAt.X + measured.X) / 2);
        var bottom = (int)((textAt.Y + measured.Y) / 2);
        var inked = shot.CountDifferent(left, top, right + 1, bottom + 1, 32, 64, 96);
        Assert.True(inked > (right - left) * (bottom - top) / 20, $"only {inked} text pixels in the measured box");
        // What is drawn stays inside what was measured.
        Assert.Equal(0, shot.CountDifferent(right + 2, top, right + 40, bottom + 1, 32, 64, 96));
        Assert.Equal(0, shot.CountDifferent(left - 20, top, left - 1, bottom + 1, 32, 64, 96));
        Assert.True(greekSize.X > 100);
        Assert.True(shot.CountDifferent(50, 850, 50 + (int)(greekSize.X / 2) + 1, 881, 32, 64, 96) > 100, "the rebuilt glyphs did not draw");
    }

    [WindowFact]
    public void AScreenshotShowsTheLastShownFrameEvenMidFrame()
    {
        using var window = new WindowHarness(display, DeviceProfiles.Phone);
        window.Frame(Rgba.FromBytes(220, 20, 20), r => r.FillRect(new RectF(0, 0, 200, 200), Rgba.White));

        // Half-way through the next frame the window still shows the red one.
        window.Renderer.BeginFrame(Navy);
        window.Renderer.PushClip(new RectF(0, 0, 100, 100));
        using (var mid = window.Shoot())
        {
            mid.AssertColor(270, 480, 220, 20, 20);
            mid.AssertColor(50, 50, 255, 255, 255);
        }
        // The frame in progress keeps its clip through the screenshot.
        window.Renderer.FillRect(new RectF(0, 0, 1080, 1920), Rgba.FromBytes(20, 200, 40));
        window.Renderer.PopClip();
        window.Renderer.EndFrame();
        window.Renderer.Present();

        using var after = window.Shoot();
        after.AssertColor(270, 480, 32, 64, 96);
        after.AssertColor(25, 25, 20, 200, 40);
        after.AssertColor(75, 75, 32, 64, 96);
    }

    [WindowFact]
    public void DrawsPicturesStretchedTintedAndRounded()
    {
        using var window = new WindowHarness(display, DeviceProfiles.Phone);
        var picture = MakePicture(window.Folder);
        window.Frame(Navy, r =>
        {
            r.DrawPicture(picture, new RectF(100, 100, 400, 400), Rgba.White);
            r.DrawPicture(picture, new RectF(600, 100, 400, 400), new Rgba(1, 0, 0, 1));
            r.DrawPicture(picture, new RectF(100, 1000, 400, 400), Rgba.White, cornerRadius: 120);
        });

        using var shot = window.Shoot();
        // Left half blue, right half yellow, stretched from 64 × 64 to 200 × 200 window pixels.
        shot.AssertColor(90, 150, 0, 0, 255);
        shot.AssertColor(210, 150, 255, 255, 0);
        // A red tint keeps only the red channel: blue turns black, yellow turns red.
        shot.AssertColor(340, 150, 0, 0, 0);
        shot.AssertColor(460, 150, 255, 0, 0);
        // Rounded: the corner shows the background, the middle of each side the picture.
        shot.AssertColor(53, 503, 32, 64, 96);
        shot.AssertColor(53, 600, 0, 0, 255);
        shot.AssertColor(246, 600, 255, 255, 0);
        shot.AssertColor(170, 503, 255, 255, 0);
    }

    /// <summary>Textures belong to the window that loaded them: a later window, drawing the same picture, loads its own.</summary>
    [WindowFact]
    public void AWindowOpenedAfterAnotherDrawsTheSamePictureFromItsOwnTexture()
    {
        var folder = Directory.CreateTempSubdirectory("glimmerkin-pictures-").FullName;
        try
        {
            var picture = MakePicture(folder);
            for (var window = 0; window < 2; window++)
            {
                using var harness = new WindowHarness(display, DeviceProfiles.Phone);
                harness.Frame(Navy, r => r.DrawPicture(picture, new RectF(100, 100, 400, 400), Rgba.White));
                using var shot = harness.Shoot();
                shot.AssertColor(90, 150, 0, 0, 255);
                shot.AssertColor(210, 150, 255, 255, 0);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [WindowFact]
    public void NestedClipsIntersectAndUnwind()
    {
        using var window = new WindowHarness(display, DeviceProfiles.Phone);
        window.Frame(Navy, r =>
        {
            r.PushClip(new RectF(0, 0, 600, 1000));
            r.PushClip(new RectF(400, 800, 1080, 1920));
            r.FillRect(new RectF(0, 0, 1080, 1920), Rgba.FromBytes(220, 20, 20));
            r.PopClip();
            r.FillRect(new RectF(0, 0, 100, 100), Rgba.FromBytes(20, 200, 40));
            r.PopClip();
            r.FillRect(new RectF(900, 1800, 100, 100), Rgba.White);
        });

        using var shot = window.Shoot();
        shot.AssertColor(250, 450, 220, 20, 20);   // inside both clips
        shot.AssertColor(190, 450, 32, 64, 96);    // left of the inner clip
        shot.AssertColor(250, 510, 32, 64, 96);    // below the outer clip
        shot.AssertColor(400, 700, 32, 64, 96);    // right of the outer clip
        shot.AssertColor(25, 25, 20, 200, 40);     // after one pop: only the outer clip
        shot.AssertColor(475, 925, 255, 255, 255); // after both pops: no clip but the canvas
    }

    public static TheoryData<int, int, float, float> Windows => new()
    {
        { 800, 960, 130f, 0f },   // wider than the phone: bars left and right
        { 540, 1200, 0f, 120f },  // taller: bars above and below
    };

    [WindowTheory]
    [MemberData(nameof(Windows))]
    public void LetterboxesTheCanvasAndMapsThePointerBack(int width, int height, float barX, float barY)
    {
        using var window = new WindowHarness(display, DeviceProfiles.Phone);
        window.Resize(width, height);
        // A canvas point, put under the mouse through the window's own mapping.
        var target = new Vector2(540, 480);
        window.MoveMouse((int)(barX + target.X / 2), (int)(barY + target.Y / 2));
        window.Frame(Rgba.FromBytes(220, 20, 20), _ => { });

        Assert.Equal(0.5f, window.Renderer.Fit.Scale, 3);
        Assert.Equal(new Vector2(barX, barY), window.Renderer.Fit.Offset);
        var pointer = window.Runtime.Input.PointerPosition;
        Assert.InRange(pointer.X, target.X - 2, target.X + 2);
        Assert.InRange(pointer.Y, target.Y - 2, target.Y + 2);

        using var shot = window.Shoot();
        Assert.Equal((width, height), (shot.Width, shot.Height));
        shot.AssertColor(width / 2, height / 2, 220, 20, 20);
        if (barX > 0)
        {
            shot.AssertColor((int)barX - 2, height / 2, 0, 0, 0);
            shot.AssertColor((int)barX + 2, height / 2, 220, 20, 20);
            shot.AssertColor(width - (int)barX + 1, height / 2, 0, 0, 0);
        }
        else
        {
            shot.AssertColor(width / 2, (int)barY - 2, 0, 0, 0);
            shot.AssertColor(width / 2, (int)barY + 2, 220, 20, 20);
            shot.AssertColor(width / 2, height - (int)barY + 1, 0, 0, 0);
        }
    }

    [WindowFact]
    public void NotchedPhoneShowsItsUnsafeBandsDark()
    {
        using var window = new WindowHarness(display, DeviceProfiles.Notch);
        Assert.Equal(new Vector2(1080, 2400), window.Renderer.CanvasSize);
        window.Frame(Rgba.White, r => r.FillRect(new RectF(0, 0, 1080, 2400), Rgba.White));

        // 432 × 960 window: 0.4 window pixels per canvas pixel; bands of 80 (top) and 48 (bottom) canvas pixels.
        using var shot = window.Shoot();
        Assert.Equal((432, 960), (shot.Width, shot.Height));
        Assert.True(shot.At(200, 10).R < 30, "the notch band is not dark");
        Assert.True(shot.At(20, 955).R < 30, "the gesture bar band is not dark");
        shot.AssertColor(200, 34, 255, 255, 255);
        shot.AssertColor(200, 939, 255, 255, 255);
    }

    /// <summary>The icon is no part of the picture: the window system gets it once the first frame is shown, not before.</summary>
    [WindowFact]
    public void The_window_gets_its_icon_once_its_first_frame_is_shown()
    {
        using var window = new WindowHarness(display, DeviceProfiles.Phone);
        var id = XTools.FindWindow("Glimmerkin Guide");
        string Icon() => XTools.Run("xprop", "-id", id, "-f", "_NET_WM_ICON", "32c", " $0 x $1", "_NET_WM_ICON");
        Assert.Contains("not found", Icon());

        window.Frame(Navy, _ => { });
        Assert.Equal(1, window.Renderer.FramesDrawn);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // A frame or a few: the icon is decoded on a worker, and set by the first frame after the first that finds it ready.
        while (Icon().Contains("not found") && watch.Elapsed < WindowHarness.ArrivalTime) window.Frame(Navy, _ => { });

        Assert.Contains("256 x 256", Icon());
    }

    [WindowFact]
    public void RunPacesFramesAndStopsWhenAsked()
    {
        using var host = new TestHost();
        _ = display.Display;
        var backend = new RaylibWindowBackend(DeviceProfiles.Phone);
        var renderer = (RaylibRenderer)backend.Open(host.Context);
        try
        {
            var times = new List<double>();
            backend.Run(host.Context, s =>
            {
                times.Add(s);
                host.Runtime.RunFrame(s);
            }, () => times.Count >= 3);

            Assert.Equal(3, times.Count);
            Assert.Equal(1.0 / RaylibWindowBackend.DefaultFrameRate, times[0], 9);
            Assert.All(times, t => Assert.True(t > 0));
            Assert.Equal(3, host.Runtime.Clock.Frame);
            Assert.Equal(3, renderer.FramesPresented);
        }
        finally
        {
            backend.Close();
        }
        Assert.False(Raylib.IsWindowReady());
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":4242")]
    public void OpeningWithoutADisplayFailsWithAReason(string? displayName)
    {
        var saved = Environment.GetEnvironmentVariable("DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", displayName);
        try
        {
            using var host = new TestHost();
            var backend = new RaylibWindowBackend();
            var e = Assert.Throws<WindowUnavailableException>(() => backend.Open(host.Context));
            Assert.DoesNotContain('\n', e.Message);
            Assert.Contains(displayName ?? "DISPLAY", e.Message);
            Assert.False(backend.IsOpen);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", saved);
        }
    }

    /// <summary>
    /// An X server resets when its last client leaves (unless told -noreset, and xvfb-run does not
    /// tell it) and turns away a client connecting in that moment. The display check keeps its
    /// connection until the window library has its own, so the check's leaving never resets the
    /// server under the window: a window opens every time.
    /// </summary>
    [WindowFact]
    public void On_a_display_that_resets_when_its_last_client_leaves_a_window_opens_every_time()
    {
        using var resetting = VirtualDisplay.OfItsOwn(resets: true);
        var saved = Environment.GetEnvironmentVariable("DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", resetting.Name);
        try
        {
            // While the check's connection is held the server stays as it is: what one program leaves on it is there for the next.
            using (DisplayProbe.Hold(out var reason, out _) ?? throw new InvalidOperationException(reason))
            {
                XTools.Run("xprop", "-root", "-f", "GLIMMERKIN_MARK", "8s", "-set", "GLIMMERKIN_MARK", "kept");
                Assert.Contains("\"kept\"", XTools.Run("xprop", "-root", "GLIMMERKIN_MARK"));
            }
            for (var i = 0; i < 5; i++)
            {
                using var host = new TestHost();
                var backend = new RaylibWindowBackend(DeviceProfiles.Phone);
                backend.Open(host.Context);
                Assert.True(backend.IsOpen);
                backend.Close();
            }
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", saved);
        }
    }

    /// <summary>A 64 × 64 PNG, left half blue, right half yellow.</summary>
    private static Picture MakePicture(string folder)
    {
        var image = Raylib.GenImageColor(64, 64, new Color(0, 0, 255, 255));
        Raylib.ImageDrawRectangle(ref image, 32, 0, 32, 64, new Color(255, 255, 0, 255));
        var path = Path.Combine(folder, "halves.png");
        Assert.True(Raylib.ExportImage(image, path));
        Raylib.UnloadImage(image);
        return Picture.Open(folder, "halves.png");
    }
}
