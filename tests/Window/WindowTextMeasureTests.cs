/*
 * Measures sample strings with an open window's renderer and with a software painter, and requires
 * the results to agree. Both use the same canvas size, and the painter loads its font from the
 * window's own assets folder.
 */
using Glimmerkin.Platform.Paint;
using Glimmerkin.Platform.Render;

namespace Glimmerkin.Tests.Window;

/// <summary>The headless painter measures text as the window does, so a line breaks in the same place in both.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTextMeasureTests(DisplayHolder holder)
{
    [WindowFact]
    public void Text_is_measured_as_the_window_measures_it_so_lines_break_alike()
    {
        using var window = new WindowHarness(holder, Glimmerkin.Platform.Device.DeviceProfiles.Phone);
        using var painter = new SoftwareRenderer(new PictureSpec(window.Renderer.CanvasSize, null, Path.Combine(window.Host.Context.AssetsFolder, "fonts", "DejaVuSans.ttf")));
        // The samples cover accents, Greek, curly quotes, repeated spaces, a tab and a fractional
        // size.
        foreach (var (text, size) in new[] { ("Accept and continue", 44f), ("Glimmer: ÀÉõü", 80f), ("Ωμέγα “quoted” — 5★", 31.5f), ("iiiiWWWW  ..", 12f), ("tab\there", 40f) })
        {
            var window_ = window.Renderer.MeasureText(text, size);
            var painted = painter.MeasureText(text, size);
            // Widths may differ by less than 0.01; heights must be exactly equal.
            Assert.True(Math.Abs(window_.X - painted.X) < 0.01f && window_.Y == painted.Y,
                $"'{text}' at {size}: the window measures {window_}, the painter {painted}");
        }
    }
}
