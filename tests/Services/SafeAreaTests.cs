/*
 * Checks that SafeArea turns the screen's safe area into a panel's anchors, as fractions of the
 * screen size. Each test builds a small JSON scene, registers a ScreenInfo with the runtime's
 * services, loads the scene and reads the panel's RectBox back. The screen has to be registered
 * before the load, because the panel is fitted when its scene is made and not again when the
 * device turns.
 */
using System.Numerics;
using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Render;
using Glimmerkin.Platform.Ui;
using Glimmerkin.Services;
using Glimmerkin.Tests.Engine;

namespace Glimmerkin.Tests.Services;

public sealed class SafeAreaTests
{
    /// <summary>A full-screen root with one fitted panel, laid out with the given offsets.</summary>
    private static string Scene(Vector2 offsetMin = default, Vector2 offsetMax = default) => $$$"""
        {"objects":[
          {"name":"Root","behaviors":[{"type":"RectBox"}],"children":[
            {"name":"Panel","behaviors":[
              {"type":"RectBox","fields":{"AnchorMin":[0.25,0.25],"AnchorMax":[0.75,0.75],
                "OffsetMin":[{{{offsetMin.X}}},{{{offsetMin.Y}}}],"OffsetMax":[{{{offsetMax.X}}},{{{offsetMax.Y}}}]}},
              {"type":"{{{typeof(SafeArea).Name}}}"}]}]}]}
        """;

    private static EngineHarness Open(ScreenInfo? screen, string? scene = null)
    {
        var engine = new EngineHarness();
        // With a null screen no service is registered, which is the case where the panel must keep
        // its own anchors.
        if (screen is not null) engine.Runtime.Services.Set(screen);
        engine.Load("Fit", scene ?? Scene());
        return engine;
    }

    private static RectBox Panel(EngineHarness engine) => engine.Node("Root/Panel").Find<RectBox>()!;

    private static void AssertAnchors(RectBox panel, float minX, float minY, float maxX, float maxY)
    {
        // Five decimals match the rounded expectations: 2320 / 2400 is 0.966666…, which the tests
        // write as 0.96667.
        Assert.Equal(minX, panel.AnchorMin.X, 5);
        Assert.Equal(minY, panel.AnchorMin.Y, 5);
        Assert.Equal(maxX, panel.AnchorMax.X, 5);
        Assert.Equal(maxY, panel.AnchorMax.Y, 5);
    }

    /// <summary>
    /// The minimum is the area's near corner over the screen size, the maximum that corner plus the
    /// area's size. For the tall phone, y runs from 48 / 2400 = 0.02 to (48 + 2272) / 2400 =
    /// 0.96667.
    /// </summary>
    [Theory]
    // No cut-outs: the whole screen.
    [InlineData(1080, 1920, 0, 0, 1080, 1920, 0, 0, 1, 1)]
    // A tall phone: a 48 px gesture bar below, an 80 px notch band above.
    [InlineData(1080, 2400, 0, 48, 1080, 2272, 0, 0.02f, 1, 0.96667f)]
    // Landscape with a 100 px cut-out on the left.
    [InlineData(2400, 1080, 100, 0, 2300, 1080, 0.041667f, 0, 1, 1)]
    public void The_anchors_are_the_safe_areas_corners_as_fractions_of_the_screen(
        int width, int height, float x, float y, float w, float h, float minX, float minY, float maxX, float maxY)
    {
        using var engine = Open(new ScreenInfo(width, height, new ScreenRect(x, y, w, h)));
        AssertAnchors(Panel(engine), minX, minY, maxX, maxY);
    }

    [Fact]
    public void Only_the_anchors_change_and_a_panel_without_offsets_spans_the_safe_area()
    {
        var notch = DeviceProfiles.Notch;
        using (var engine = Open(ScreenInfo.For(notch), Scene(new Vector2(10, 20), new Vector2(-30, -40))))
        {
            var panel = Panel(engine);
            Assert.Equal(new Vector2(10, 20), panel.OffsetMin);
            Assert.Equal(new Vector2(-30, -40), panel.OffsetMax);
        }

        // Zero offsets put the panel's edges right on its anchors, so its laid-out canvas
        // rectangle must equal the safe area.
        using (var engine = Open(ScreenInfo.For(notch)))
        {
            var rect = UiLayout.CanvasRectOf(engine.Node("Root/Panel"), notch.CanvasSize);
            var safe = notch.SafeAreaOnCanvas;
            Assert.Equal(safe.X, rect.X, 2);
            Assert.Equal(safe.Y, rect.Y, 2);
            Assert.Equal(safe.Width, rect.Width, 2);
            Assert.Equal(safe.Height, rect.Height, 2);
        }
    }

    [Fact]
    public void Turning_the_device_leaves_a_fitted_panel_alone_until_its_scene_is_made_again()
    {
        var screen = ScreenInfo.For(DeviceProfiles.Notch);
        using var engine = Open(screen);
        engine.Frames(3);

        // The turn changes the same ScreenInfo the runtime holds, yet the loaded panel keeps its
        // portrait fractions.
        screen.Rotate();
        engine.Frames(3);
        AssertAnchors(Panel(engine), 0, 0.02f, 1, 0.96667f);

        // A panel made after the turn fits the landscape screen: 80 px of notch on the left, 48 px of bar on the right.
        engine.Runtime.LoadSceneNow("Fit");
        AssertAnchors(Panel(engine), 80f / 2400f, 0, 2352f / 2400f, 1);
    }

    [Fact]
    public void Without_a_screen_wired_in_the_panel_keeps_its_laid_out_anchors()
    {
        using var engine = Open(null);
        engine.Frames(2);
        // The scene's quarter-inset anchors differ from a full-screen 0 to 1 fit, so any rewrite
        // of them would show here.
        AssertAnchors(Panel(engine), 0.25f, 0.25f, 0.75f, 0.75f);
    }
}
