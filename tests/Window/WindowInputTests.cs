using System.Numerics;
using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Ui;
using Glimmerkin.Tests.Ui;
using Raylib_cs;

namespace Glimmerkin.Tests.Window;

/// <summary>
/// Real X input (xdotool) sent to the window between two frames: every press, release, move and
/// key reaches the UI in order, as a touchpad tap or a quick key press makes them.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowInputTests(DisplayHolder display)
{
    /// <summary>A button in the upper half of the canvas and a scroll view (content 3000 high) in the lower half.</summary>
    private const string Scene = $$$"""
        {"objects":[
          {"name":"Probe","behaviors":[{"type":"UiProbe"}]},
          {"name":"Go","behaviors":[
            {"type":"RectBox","fields":{"AnchorMin":[0.2,0.6],"AnchorMax":[0.8,0.9]}},
            {"type":"UiImage"},
            {"type":"UiButton","fields":{"OnClick":[{"target":"Probe","behavior":"UiProbe","op":"Hit"}]}}]},
          {{{InputEventTests.LowerScrollView}}}
        ]}
        """;

    // The phone's 540 × 960 window shows the canvas at half size.
    private static readonly (int X, int Y) OnGo = (270, 240);
    private static readonly (int X, int Y) InView = (270, 720);

    private sealed class Rig : IDisposable
    {
        public Rig(DisplayHolder display, string scene = Scene)
        {
            Window = new WindowHarness(display, DeviceProfiles.Phone, modules: [new UiModule()]);
            Window.Unpaced();
            Window.Runtime.Scenes.AddFromJson("Input", scene);
            Window.Runtime.LoadSceneNow("Input");
            Window.Frame();
            Id = XTools.WindowId(Window.Frame, "Glimmerkin Guide");
            // The pointer starts away from everything the tests press. It may be there already (the
            // display keeps it where the last test left it), so no --sync, which would wait for a move
            // that never comes: xdotool's closing round trip has the server done with the move anyway.
            XTools.Run("xdotool", "mousemove", "--window", Id, "500", "50");
            Settle(() => true);
        }

        public WindowHarness Window { get; }
        public string Id { get; }
        public List<string> Calls => Window.Runtime.FindAll<UiProbe>().Single().Calls;

        /// <summary>xdotool acting on the window, while no frame runs: all it does falls between two frames.</summary>
        public void Do(params string[] args) => XTools.Run("xdotool", args);

        /// <summary>
        /// Frames until what the display sent has arrived (<paramref name="arrived"/> holds), then
        /// half a second of app time more: a drag comes to rest, and a press or key heard twice shows.
        /// </summary>
        public void Settle(Func<bool> arrived) => Window.FramesUntil(arrived, more: 30);

        public void Dispose() => Window.Dispose();
    }

    [WindowFact]
    public void A_click_whose_press_and_release_fall_between_two_frames_clicks()
    {
        using var rig = new Rig(display);
        rig.Do("mousemove", "--sync", "--window", rig.Id, $"{OnGo.X}", $"{OnGo.Y}", "click", "1");
        rig.Settle(() => rig.Calls.Count > 0);
        Assert.Equal(["Hit"], rig.Calls);
    }

    [WindowFact]
    public void Two_clicks_between_two_frames_click_twice()
    {
        using var rig = new Rig(display);
        rig.Do("mousemove", "--sync", "--window", rig.Id, $"{OnGo.X}", $"{OnGo.Y}", "click", "--repeat", "2", "--delay", "1", "1");
        rig.Settle(() => rig.Calls.Count >= 2);
        Assert.Equal(["Hit", "Hit"], rig.Calls);
    }

    [WindowFact]
    public void A_drag_begun_and_ended_between_two_frames_moves_the_content()
    {
        using var rig = new Rig(display);
        var content = rig.Window.Runtime.FindNode("View/Port/Content")!.Find<RectBox>()!;
        var before = content.AnchoredPosition.Y;
        rig.Do("mousemove", "--sync", "--window", rig.Id, $"{InView.X}", $"{InView.Y}",
            "mousedown", "1", "mousemove", "--sync", "--window", rig.Id, $"{InView.X}", $"{InView.Y - 60}",
            "mousemove", "--sync", "--window", rig.Id, $"{InView.X}", $"{InView.Y - 160}", "mouseup", "1");
        rig.Settle(() => content.AnchoredPosition.Y != before);
        // 160 window pixels are 320 canvas pixels; the drag starts once the pointer has moved past its threshold.
        Assert.InRange(content.AnchoredPosition.Y - before, 150, 330);
        Assert.Empty(rig.Calls);
    }

    [WindowFact]
    public void Keys_tapped_between_two_frames_reach_the_focus_ring_in_order()
    {
        using var rig = new Rig(display);
        rig.Do("windowfocus", "--sync", rig.Id);
        var ring = UiSystem.For(rig.Window.Runtime)!.Focus;
        rig.Settle(() => Raylib.IsWindowFocused());
        Assert.Equal("Go", ring.Focused?.Name);
        rig.Do("key", "--window", rig.Id, "Return", "space");
        rig.Settle(() => rig.Calls.Count >= 2);
        Assert.Equal(["Hit", "Hit"], rig.Calls);
        Assert.False(Raylib.IsKeyDown(KeyboardKey.Enter));
        Assert.False(rig.Window.Runtime.Input.IsHeld(Key.Enter));
    }

    /// <summary>Three buttons in a column, top to bottom.</summary>
    private const string Column = """
        {"objects":[
          {"name":"Probe","behaviors":[{"type":"UiProbe"}]},
          {"name":"Top","behaviors":[{"type":"RectBox","fields":{"AnchorMin":[0.2,0.7],"AnchorMax":[0.8,0.9]}},{"type":"UiImage"},
            {"type":"UiButton","fields":{"OnClick":[{"target":"Probe","behavior":"UiProbe","op":"Hit"}]}}]},
          {"name":"Middle","behaviors":[{"type":"RectBox","fields":{"AnchorMin":[0.2,0.4],"AnchorMax":[0.8,0.6]}},{"type":"UiImage"},
            {"type":"UiButton","fields":{"OnClick":[{"target":"Probe","behavior":"UiProbe","op":"Hit"}]}}]},
          {"name":"Bottom","behaviors":[{"type":"RectBox","fields":{"AnchorMin":[0.2,0.1],"AnchorMax":[0.8,0.3]}},{"type":"UiImage"},
            {"type":"UiButton","fields":{"OnClick":[{"target":"Probe","behavior":"UiProbe","op":"Hit"}]}}]}
        ]}
        """;

    [WindowFact]
    public void A_quick_shift_tab_between_two_frames_moves_the_focus_back()
    {
        using var rig = new Rig(display, Column);
        rig.Do("windowfocus", "--sync", rig.Id);
        var ring = UiSystem.For(rig.Window.Runtime)!.Focus;
        rig.Settle(() => Raylib.IsWindowFocused());
        Assert.Equal("Top", ring.Focused?.Name);
        // Through the X server's own input, which the focused window gets, as a keyboard types it.
        // Shift down, Tab down, Tab up, Shift up: all of it between two frames.
        rig.Do("key", "shift+Tab");
        rig.Settle(() => ring.Focused?.Name != "Top");
        Assert.Equal("Bottom", ring.Focused?.Name);
        rig.Do("key", "shift+Tab");
        rig.Settle(() => ring.Focused?.Name != "Bottom");
        Assert.Equal("Middle", ring.Focused?.Name);
        rig.Do("key", "Tab");
        rig.Settle(() => ring.Focused?.Name != "Middle");
        Assert.Equal("Bottom", ring.Focused?.Name);
        // Shift tapped and let go, then Tab, between two frames: Tab went down without Shift, as the X server tells.
        rig.Do("key", "--delay", "1", "shift", "Tab");
        rig.Settle(() => ring.Focused?.Name != "Bottom");
        Assert.Equal("Top", ring.Focused?.Name);
        Assert.False(rig.Window.Runtime.Input.IsHeld(Key.Shift));
    }
}
