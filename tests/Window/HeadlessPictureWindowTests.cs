using System.Numerics;
using Glimmerkin.Platform.Paint;
using Glimmerkin.Platform.Render;
using Glimmerkin.Tests.Automation;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Window;

/// <summary>
/// The same frame of the shipped app, shot in a real window and painted headless: the two
/// pictures differ in under 2 % of their pixels, a pixel counting only when a channel is off by
/// more than the comparison's tolerance (the soft edges of text and shapes fall within it).
/// </summary>
[Collection(AppWindowCollection.Name)]
public sealed class HeadlessPictureWindowTests(AppDisplayHolder holder)
{
    [WindowTheory]
    [InlineData("GdprUpdated", "phone")]
    [InlineData("GuideMenu", "phone")]
    [InlineData("Demo", "notch")]
    public void A_headless_picture_matches_the_window_s_screenshot(string scene, string device)
    {
        using var temp = new TempFolder("glimmerkin-pictures-");
        var window = temp.PathOf("window.png");
        var headless = temp.PathOf("headless.png");
        var common = new[] { "--scene", scene, "--device", device, "--seed", "3", "--offline" };

        // The two runs share nothing (each its own data folder and picture): they run side by side.
        var display = holder.Display.Name!;
        Task.WaitAll(
            Task.Run(() => Run(display, [.. common, "--data-dir", temp.PathOf("window-data"), "--script", Script(temp, "w.txt", window)])),
            Task.Run(() => Run(null, [.. common, "--headless", "--data-dir", temp.PathOf("headless-data"), "--script", Script(temp, "h.txt", headless)])));

        using var io = new SoftwareRenderer(new PictureSpec(new Vector2(8, 8), null, Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans.ttf")));
        var shot = io.ReadPng(window);
        var painted = io.ReadPng(headless);
        Assert.True(painted.SameShapeAs(shot), $"the window shot is {shot.Width} × {shot.Height}, the picture {painted.Width} × {painted.Height}");
        var comparison = PixelComparison.Of(painted.ScaledDown(shot.Width, shot.Height), shot);
        if (comparison.Percent >= 2.0) io.WritePng(Path.Combine(Path.GetTempPath(), $"glimmerkin-{scene}-{device}.diff.png"), comparison.Diff);
        Assert.True(comparison.Percent < 2.0, $"{comparison.Percent:0.00} % of the pixels differ between the window and the headless picture of {scene} on {device}");
    }

    private static string Script(TempFolder temp, string name, string shot) =>
        temp.Write(name, $"frames 20\nscreenshot \"{shot}\"\n");

    private static void Run(string? display, string[] args)
    {
        var (exit, output, errors) = display is null ? TempApp.RunBuiltApp(args) : TempApp.RunBuiltAppOn(display, args);
        Assert.True(exit == 0, output + errors);
    }
}
