/*
 * Loads the demo scene from the assets folder and checks it through a UiRig, first as laid out,
 * then as driven by scripts. Both tests start from Demo, which has already run one frame, and
 * dispose the rig themselves.
 */
using System.Numerics;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Ui;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Ui;

public class DemoSceneTests
{
    private static UiRig Demo()
    {
        var assets = RepoPaths.Assets;
        var rig = new UiRig(File.ReadAllText(Path.Combine(assets, "scenes", "Demo.json")), assetsFolder: assets);
        // The first test reads rectangles and scroll state without running a frame of its own, so
        // one has to pass here.
        rig.Frame();
        return rig;
    }

    [Fact]
    public void The_demo_scene_parses_with_its_pictures_and_lays_out_on_the_phone_canvas()
    {
        using var rig = Demo();
        // Channels are fractions of 255, so this is #0F1728.
        Assert.Equal(new Rgba(15 / 255f, 23 / 255f, 40 / 255f, 1f), rig.Get<Camera>("Main Camera").BackgroundColor);
        Assert.Equal((256, 256), (rig.Get<UiImage>("Canvas/SafePanel/Card/Gem").Picture!.Width, rig.Get<UiImage>("Canvas/SafePanel/Card/Gem").Picture!.Height));
        Assert.NotNull(rig.Get<UiImage>("Canvas/SafePanel/Card/Hills").Picture);

        // The long text outgrows its viewport, so the bar shows and the viewport gives way to it.
        var view = rig.Get<ScrollView>("Canvas/SafePanel/List");
        Assert.True(rig.Node("Canvas/SafePanel/List/Bar").ActiveSelf);
        Assert.True(rig.Get<RectBox>("Canvas/SafePanel/List/Viewport/Content").CanvasRect.Height > view.ViewportRect.Height * 2);
        // 1 is the start of the list and 0 its end, which the ToEnd click below reaches.
        Assert.Equal(1f, view.VerticalNormalizedPosition, 3);
        foreach (var node in new[] { "Canvas/SafePanel/TopBar", "Canvas/SafePanel/Card", "Canvas/SafePanel/ToTop", "Canvas/SafePanel/ToEnd", "Canvas/SafePanel/Later", "Canvas/SafePanel/List" })
        {
            var r = UiLayout.CanvasRectOf(rig.Node(node));
            // A positive size is asked for as well, since a collapsed box could lie inside the
            // 1080 × 1920 canvas unnoticed.
            Assert.True(r.X >= 0 && r.Y >= 0 && r.Right <= 1080 && r.Bottom <= 1920 && r.Width > 0 && r.Height > 0, $"{node} at {r}");
        }
    }

    [Fact]
    public void The_demo_buttons_and_list_work_from_a_script()
    {
        using var rig = Demo();
        var view = rig.Get<ScrollView>("Canvas/SafePanel/List");
        rig.RunScript("""
            expect text "Glimmerkin Guide"
            click ToEnd
            frames 2
            """);
        Assert.Equal(0f, view.VerticalNormalizedPosition, 2);
        rig.RunScript("""
            click ScrollToStart
            scroll List -2
            drag List 0 -200
            frames 30
            """);
        // Strictly between the ends: the list has left the start without running through to the
        // end.
        Assert.InRange(view.VerticalNormalizedPosition, 0.01f, 0.99f);
        var failure = Assert.Throws<Glimmerkin.Platform.Automation.ScriptFailure>(() => rig.RunScript("click Later"));
        Assert.Contains("not interactable", failure.Message);
    }
}
