using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;
using Glimmerkin.Platform.Window;

namespace Glimmerkin.Tests.Window;

/// <summary>The window draws a frame only when its picture, the window's size or its exposure changed.</summary>
[Collection(WindowCollection.Name)]
public sealed class DrawOnChangeTests(DisplayHolder display)
{
    private static readonly Rgba Navy = Rgba.FromBytes(32, 64, 96);

    [WindowFact]
    public void Only_a_changed_picture_a_new_size_or_an_asked_redraw_is_drawn_and_screenshots_show_the_latest()
    {
        using var window = new WindowHarness(display, DeviceProfiles.Phone);
        var renderer = window.Renderer;
        void Show(Rgba box) => window.Frame(Navy, r => r.FillRect(new RectF(0, 0, 200, 200), box));

        Show(Rgba.White);
        var drawn = renderer.FramesDrawn;
        for (var i = 0; i < 5; i++) Show(Rgba.White);
        Assert.Equal(drawn, renderer.FramesDrawn);

        Show(Rgba.FromBytes(220, 20, 20));
        Assert.Equal(drawn + 1, renderer.FramesDrawn);
        Show(Rgba.FromBytes(220, 20, 20));
        Assert.Equal(drawn + 1, renderer.FramesDrawn);
        using (var shot = window.Shoot()) shot.AssertColor(50, 50, 220, 20, 20);

        renderer.RequestRedraw();
        Show(Rgba.FromBytes(220, 20, 20));
        Assert.Equal(drawn + 2, renderer.FramesDrawn);

        // The same picture in a window of another size is drawn again, fitted to it.
        var beforeResize = renderer.FramesDrawn;
        window.Backend.Resize(600, 900);
        for (var i = 0; i < 60 && renderer.FramesDrawn == beforeResize; i++) Show(Rgba.FromBytes(220, 20, 20));
        Assert.True(renderer.FramesDrawn > beforeResize, "the resized window was not drawn again");
        using var resized = window.Shoot();
        Assert.Equal((600, 900), (resized.Width, resized.Height));
        // 900 / 1920 of a canvas pixel per window pixel, the canvas centred: the box's middle.
        resized.AssertColor(300 - (int)(1080 * 900 / 1920f / 2) + 20, 20, 220, 20, 20);
    }

    [WindowFact]
    public void A_window_left_alone_keeps_its_pace_and_draws_again_only_now_and_then()
    {
        using var host = new TestHost();
        _ = display.Display;
        var backend = new RaylibWindowBackend(DeviceProfiles.Phone);
        var renderer = (RaylibRenderer)backend.Open(host.Context);
        host.Runtime.RenderPhase += () =>
        {
            renderer.BeginFrame(Navy);
            renderer.FillRect(new RectF(100, 100, 300, 300), Rgba.White);
            renderer.EndFrame();
        };
        try
        {
            var seconds = 0.0;
            var frames = 0;
            backend.Run(host.Context, s =>
            {
                seconds += s;
                frames++;
                host.Runtime.RunFrame(s);
            }, () => frames >= 45);

            Assert.Equal(45, renderer.FramesPresented);
            // The first frame, then a repaint every half second (and when the focus comes or goes): few of the 45.
            Assert.InRange(renderer.FramesDrawn, 1, 8);
            // Frames that draw nothing still wait out the frame rate.
            Assert.True(seconds >= 40 / 60.0, $"45 frames took {seconds:0.000} s");
        }
        finally
        {
            backend.Close();
        }
    }
}
