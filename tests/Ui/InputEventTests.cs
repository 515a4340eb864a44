/*
 * Checks that several input events queued before one frame act one after another, as they would if
 * spread over frames. Rig builds a scene with buttons A and B and a scroll view on a 1000 × 2000
 * canvas and runs a first frame; a test then queues events on the run's InputState and runs
 * further frames, often through OneFrame. Queued events take effect only when a frame runs.
 * Results are read from the calls UiProbe noted, from trace events and from InputState's own
 * summary.
 */
using System.Numerics;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Ui;

namespace Glimmerkin.Tests.Ui;

/// <summary>Input queued between two frames reaches the UI event by event, in the order it happened.</summary>
public class InputEventTests
{
    /// <summary>Two buttons side by side at the top, and a scroll view (content 3000 high) filling the lower half.</summary>
    /// <summary>A scroll view over the lower half of the canvas, its content 3000 high, without inertia.</summary>
    internal const string LowerScrollView = """
        {"name":"View","behaviors":[
          {"type":"RectBox","fields":{"AnchorMin":[0,0],"AnchorMax":[1,0.5]}},
          {"type":"ScrollView","fields":{"Content":"View/Port/Content","Viewport":"View/Port","Horizontal":false,"Inertia":false}}],
         "children":[
          {"name":"Port","behaviors":[{"type":"RectBox"},{"type":"UiImage"}],"children":[
            {"name":"Content","behaviors":[{"type":"RectBox","fields":{"AnchorMin":[0,1],"AnchorMax":[1,1],
               "OffsetMin":[0,-3000],"OffsetMax":[0,0],"Pivot":[0.5,1]}}]}]}]}
        """;

    /// <summary>Two buttons side by side at the top (saying "A" and "B"), and <see cref="LowerScrollView"/>.</summary>
    internal const string Scene = $$$"""
        {"objects":[
          {"name":"Probe","behaviors":[{"type":"UiProbe"}]},
          {"name":"A","behaviors":[
            {"type":"RectBox","fields":{"AnchorMin":[0,1],"AnchorMax":[0,1],"OffsetMin":[0,-200],"OffsetMax":[400,0]}},
            {"type":"UiImage"},
            {"type":"UiButton","fields":{"OnClick":[{"target":"Probe","behavior":"UiProbe","op":"Say","arg":"A"}]}}]},
          {"name":"B","behaviors":[
            {"type":"RectBox","fields":{"AnchorMin":[0,1],"AnchorMax":[0,1],"OffsetMin":[500,-200],"OffsetMax":[900,0]}},
            {"type":"UiImage"},
            {"type":"UiButton","fields":{"OnClick":[{"target":"Probe","behavior":"UiProbe","op":"Say","arg":"B"}]}}]},
          {{{LowerScrollView}}}
        ]}
        """;

    /// <summary>
    /// Points count from the top left. A covers x 0 to 400 and B x 500 to 900, both down to y 200,
    /// and the scroll view starts at y 1000.
    /// </summary>
    private static readonly Vector2 OnA = new(200, 100);
    private static readonly Vector2 OnB = new(700, 100);
    private static readonly Vector2 InView = new(500, 1500);

    private static UiRig Rig()
    {
        var rig = new UiRig(Scene, new Vector2(1000, 2000));
        rig.Frame();
        return rig;
    }

    private static string Said(UiRig rig) => string.Join(" ", rig.Get<UiProbe>("Probe").Calls);

    /// <summary>Queues <paramref name="queue"/>'s events, all between two frames, and runs one frame.</summary>
    private static void OneFrame(UiRig rig, Action<InputState> queue)
    {
        queue(rig.Runtime.Input);
        rig.Frame();
    }

    /// <summary>
    /// Press and release must land on the same button, so down A, up B gives nothing, while sliding
    /// to B and back to A before the release still counts.
    /// </summary>
    [Theory]
    [InlineData("down A, up A", "Say A")]
    [InlineData("down A, up A, down A, up A", "Say A Say A")]
    [InlineData("down A, up A, down B, up B", "Say A Say B")]
    [InlineData("down A, up B", "")]
    [InlineData("down A, move B, move A, up A", "Say A")]
    [InlineData("down A", "")]
    public void Presses_and_releases_between_two_frames_click_as_they_happened(string events, string said)
    {
        using var rig = Rig();
        OneFrame(rig, input =>
        {
            foreach (var e in events.Split(", "))
            {
                var at = e.EndsWith('A') ? OnA : OnB;
                if (e.StartsWith("down", StringComparison.Ordinal)) input.QueuePointerDown(at);
                else if (e.StartsWith("up", StringComparison.Ordinal)) input.QueuePointerUp(at);
                else input.QueuePointerMove(at);
            }
        });
        Assert.Equal(said, Said(rig));
        // Splitting Say A Say B at Say gives three pieces, so one less is the number of clicks.
        Assert.Equal(said.Length == 0 ? 0 : said.Split("Say").Length - 1, rig.Events("click").Count());
    }

    [Fact]
    public void A_click_between_frames_leaves_no_press_look_behind()
    {
        using var rig = Rig();
        OneFrame(rig, input =>
        {
            input.QueuePointerDown(OnA);
            input.QueuePointerUp(OnA);
        });
        var a = rig.Get<UiButton>("A");
        Assert.False(a.IsPressed);
        // The release does not move the pointer, which still rests on A, so the hover stays while
        // the press is gone.
        Assert.True(a.IsHovered);
        Assert.False(rig.Runtime.Input.PointerHeld);
    }

    [Fact]
    public void A_drag_begun_and_ended_between_two_frames_moves_the_content_as_far_as_the_same_drag_over_frames()
    {
        var path = new[] { InView, InView - new Vector2(0, 150), InView - new Vector2(0, 300) };
        // Makes the drag on a fresh rig and returns how far the content moved. With oneFrame all
        // four events wait for the single frame at the end; without it each event gets a frame of
        // its own.
        float Moved(bool oneFrame)
        {
            using var rig = Rig();
            var content = rig.Get<RectBox>("View/Port/Content");
            var before = content.AnchoredPosition.Y;
            var input = rig.Runtime.Input;
            input.QueuePointerDown(path[0]);
            if (!oneFrame) rig.Frame();
            foreach (var at in path[1..])
            {
                input.QueuePointerMove(at);
                if (!oneFrame) rig.Frame();
            }
            input.QueuePointerUp(path[^1]);
            rig.Frame();
            Assert.Empty(rig.Get<UiProbe>("Probe").Calls);
            return content.AnchoredPosition.Y - before;
        }

        var overFrames = Moved(oneFrame: false);
        // Without this check two drags that moved nothing would agree with each other. The pointer
        // travels 300 up the canvas, and content that moves up has a growing AnchoredPosition.Y.
        Assert.True(overFrames > 100, $"the drag over frames moved the content {overFrames}");
        Assert.Equal(overFrames, Moved(oneFrame: true), 1);
    }

    [Fact]
    public void Wheel_turns_between_frames_each_scroll()
    {
        using var rig = Rig();
        var content = rig.Get<RectBox>("View/Port/Content");
        var before = content.AnchoredPosition.Y;
        OneFrame(rig, input =>
        {
            // The pointer is put over the view first, since the wheel events carry no position of
            // their own.
            input.QueuePointerMove(InView);
            input.QueueWheel(new Vector2(0, -1));
            input.QueueWheel(new Vector2(0, -1));
        });
        // The distance is read 60 frames later, so a scroll spread over several frames has time to
        // arrive. Two steps in total show that the second turn adds to the first and does not
        // replace it.
        for (var i = 0; i < 60; i++) rig.Frame();
        Assert.Equal(before + 2 * rig.Ui.WheelStep, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void The_frame_sums_up_its_events_for_code_that_asks_only_what_the_frame_saw()
    {
        using var rig = Rig();
        var input = rig.Runtime.Input;
        input.QueueKeyDown(Key.Enter);
        input.QueueKeyUp(Key.Enter);
        input.QueueKeyDown(Key.Enter);
        input.QueueKeyUp(Key.Space);
        input.QueuePointerDown(OnA);
        input.QueuePointerMove(OnA);
        input.QueuePointerUp(OnB);
        rig.Frame();

        // Down, up and down again in one frame sets all three at once: WentDown and WentUp tell
        // what happened during the frame, IsHeld how it ended.
        Assert.True(input.WentDown(Key.Enter) && input.WentUp(Key.Enter) && input.IsHeld(Key.Enter));
        Assert.False(input.WentUp(Key.Space));
        Assert.True(input.PointerWentDown && input.PointerWentUp);
        Assert.False(input.PointerHeld);
        // The release at B moves the pointer there without a PointerMove event of its own.
        Assert.Equal(OnB, input.PointerPosition);
        // Space was never down and the pointer stood still: no events for them.
        Assert.Equal([InputEventKind.KeyDown, InputEventKind.KeyUp, InputEventKind.KeyDown, InputEventKind.PointerDown, InputEventKind.PointerUp],
            input.Events.Select(e => e.Kind));

        // Enter is held: going down again is no event, coming up is.
        input.QueueKeyDown(Key.Enter);
        input.QueueKeyUp(Key.Enter);
        rig.Frame();
        Assert.Equal([InputEventKind.KeyUp], input.Events.Select(e => e.Kind));
        Assert.False(input.WentDown(Key.Enter));
    }

    [Fact]
    public void Every_key_is_told_apart_from_every_other()
    {
        using var rig = Rig();
        var input = rig.Runtime.Input;
        var keys = Enum.GetValues<Key>();
        // Each pass checks the whole key list, so a key stored in another key's place would show
        // up. The release has to come within the pass, or the key would still be held when the
        // next one is tried.
        foreach (var key in keys)
        {
            input.QueueKeyDown(key);
            rig.Frame();
            Assert.All(keys, k => Assert.Equal(k == key, input.WentDown(k)));
            input.QueueKeyUp(key);
            rig.Frame();
            Assert.All(keys, k => Assert.Equal(k == key, input.WentUp(k)));
            Assert.All(keys, k => Assert.False(input.IsHeld(k)));
        }
    }

    /// <summary>
    /// Focus starts on A and Tab goes round a ring of two, so one Tab ends on B and two are back on
    /// A. Enter clicks whatever has the focus at that moment: Enter, Tab, Enter clicks A and then
    /// B.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Tab }, "B", "")]
    [InlineData(new[] { Key.Tab, Key.Tab }, "A", "")]
    [InlineData(new[] { Key.Enter }, "A", "Say A")]
    [InlineData(new[] { Key.Enter, Key.Enter }, "A", "Say A Say A")]
    [InlineData(new[] { Key.Enter, Key.Tab, Key.Enter }, "B", "Say A Say B")]
    public void Keys_pressed_and_let_go_between_two_frames_each_count(Key[] keys, string focused, string said)
    {
        using var rig = Rig();
        OneFrame(rig, input =>
        {
            foreach (var k in keys)
            {
                input.QueueKeyDown(k);
                input.QueueKeyUp(k);
            }
        });
        Assert.Equal(focused, rig.Ui.Focus.Focused?.Name);
        Assert.Equal(said, Said(rig));
    }

    [Fact]
    public void Shift_held_for_one_Tab_of_two_inside_a_frame_moves_back_then_on()
    {
        using var rig = Rig();
        OneFrame(rig, input =>
        {
            input.QueueKeyDown(Key.Tab);
            input.QueueKeyUp(Key.Tab);
            // Shift is down for the second and third Tab, so both step back: from B to A, then
            // from A round the end of the ring to B. With the starting focus on A and the first
            // Tab to B, the trace reads A, B, A, B.
            input.QueueKeyDown(Key.Shift);
            input.QueueKeyDown(Key.Tab);
            input.QueueKeyUp(Key.Tab);
            input.QueueKeyDown(Key.Tab);
            input.QueueKeyUp(Key.Tab);
            input.QueueKeyUp(Key.Shift);
        });
        Assert.Equal(["A", "B", "A", "B"], rig.Events(FocusRing.TraceKind).Select(e => e.Text("name")));
    }
}
