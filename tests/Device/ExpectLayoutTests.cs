using Glimmerkin.Platform.Automation;
using Glimmerkin.Tests.Automation;

namespace Glimmerkin.Tests.Device;

/// <summary>
/// `expect layout` in a run of the host: it passes on a tidy screen and names the first two
/// culprits of a crowded one (a text too big for its box, two controls on top of each other, a
/// control under the notch), and a large font setting shrinks a fixed-size label to its box.
/// </summary>
public class ExpectLayoutTests
{
    private static string Button(string name, float top, float bottom, string label = "Go") => $$$"""
        {"name":"{{{name}}}","behaviors":[
          {"type":"RectBox","fields":{"AnchorMin":[0,1],"AnchorMax":[1,1],"OffsetMin":[40,{{{-bottom}}}],"OffsetMax":[-40,{{{-top}}}]}},
          {"type":"UiImage"},
          {"type":"UiButton","fields":{"OnClick":[{"target":"Screen","behavior":"UiProbe","op":"Hit"}]}}],
         "children":[{"name":"Label","behaviors":[{"type":"RectBox"},{"type":"UiText","fields":{"Text":"{{{label}}}","FontSize":60,"Wrap":false}}]}]}
        """;

    private static string Scene(params string[] children) =>
        $$$"""{"objects":[{"name":"Screen","behaviors":[{"type":"UiProbe"}],"children":[{{{string.Join(",", children)}}}]}]}""";

    [Theory]
    // Tidy: two buttons well apart, their labels fit.
    [InlineData("phone", 1f, "", "Go", 200, 340, 400, 540)]
    // A large font setting: the label shrinks to its box instead of spilling out.
    [InlineData("phone", 2f, "", "Continue to the next tip", 200, 340, 400, 540)]
    // Overlapping buttons, and a label too long for its box.
    [InlineData("phone", 1f, "controls Screen/A and Screen/B overlap", "Continue to the next tip and the one after", 200, 340, 300, 440)]
    // A button in the notch band at the top of the notch phone.
    [InlineData("notch", 1f, "control Screen/A at x 40 y 20 w 1000 h 120 lies outside the safe area", "Go", 20, 140, 400, 540)]
    public void The_step_passes_or_names_the_culprits(string device, float fontScale, string culprit, string label, float aTop, float aBottom, float bTop, float bBottom)
    {
        using var app = new TempApp(("Start", Scene(Button("A", aTop, aBottom, label), Button("B", bTop, bBottom))));
        var script = app.Write("layout.txt", "frames 1\nexpect layout\n");
        var (exit, _, err) = app.RunHere(null, [new Platform.Device.DeviceModule(), new Platform.Ui.UiModule()],
            "--script", script, "--device", device, "--font-scale", fontScale.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (culprit.Length == 0)
        {
            Assert.True(exit == 0, err);
            return;
        }
        Assert.Equal(1, exit);
        Assert.Contains("script line 2 (expect layout): the layout does not hold: ", err);
        Assert.Contains(culprit, err);
        if (label.Length > 20) Assert.Contains("text Screen/A/Label (\"Continue to the next tip and the…\") is ", err);
    }

    /// <summary>An overlay that draws a line into a box too small for it, bypassing the fitting the phone's screens do.</summary>
    private sealed class SpillingOverlay : Platform.Render.IOverlay
    {
        public int Layer => 600;
        public bool IsVisible => true;
        public bool HandlePointer(Platform.Engine.InputState input, Platform.Render.IRenderer renderer) => true;
        public void Draw(Platform.Render.IRenderer renderer, Platform.Engine.FrameClock clock)
        {
            var recorder = Platform.Render.DrawingRecorder.Under(renderer);
            recorder?.BeginBox(new Platform.Render.RectF(40, 40, 200, 88));
            renderer.DrawTextLine("TEST AD", new System.Numerics.Vector2(40, 40), 88, Platform.Engine.Rgba.White);
            recorder?.EndBox();
        }
    }

    [Fact]
    public void A_line_the_phone_draws_outside_its_box_is_named()
    {
        using var rig = new PhoneRig();
        var ui = Platform.Ui.UiSystem.For(rig.Runtime)!;
        Assert.Empty(Platform.Ui.LayoutCheck.Culprits(ui, null));
        rig.Host.Overlays.Add(new SpillingOverlay());
        Assert.Contains("text \"TEST AD\" is 308 px wide, its box 200", Platform.Ui.LayoutCheck.Culprits(ui, null));
    }
}
