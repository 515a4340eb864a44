/*
 * Drives a scroll view with pointer, wheel and passing time through a UiRig, then compares the
 * content's position, velocity, bar and viewport with numbers worked out in the tests. Rig builds
 * the JSON from Scene and runs one frame, so each test starts from a finished layout. Content and
 * View reach the parts under test, and DragFrom performs a whole drag. The content's Y grows as it
 * scrolls towards its end and is negative when it is pulled below its top.
 */
using System.Numerics;
using Glimmerkin.Platform.Ui;

namespace Glimmerkin.Tests.Ui;

/// <summary>
/// A 1000 × 1000 view at the top of a 1000 × 2000 canvas over content 3000 high, anchored at
/// its top: content y 0 shows the top, 2000 the bottom. A 20 px bar runs down the right edge.
/// </summary>
public class ScrollViewTests
{
    private static readonly Vector2 Canvas = new(1000, 2000);
    /// <summary>
    /// The frame length the expected values are worked out with: six frames make 0.1 s.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The extra fields are pasted right after the last one, so the string must be empty or begin
    /// with a comma. With the default height the content can travel 3000 - 1000 = 2000 px, and its
    /// top 200 px are a button that calls the probe.
    /// </summary>
    private static string Scene(string view = "ScrollView", string fields = "", float contentHeight = 3000) => $$$"""
        {"objects":[
          {"name":"Probe","behaviors":[{"type":"UiProbe"}]},
          {"name":"View","behaviors":[
            {"type":"RectBox","fields":{"AnchorMin":[0,0.5],"AnchorMax":[1,1]}},
            {"type":"{{{view}}}","fields":{"Content":"View/Port/Content","Viewport":"View/Port","Horizontal":false,
              "VerticalBar":"View/Bar"{{{fields}}} }}],
           "children":[
            {"name":"Port","behaviors":[{"type":"RectBox"},{"type":"UiImage"}],"children":[
              {"name":"Content","behaviors":[{"type":"RectBox","fields":{"AnchorMin":[0,1],"AnchorMax":[1,1],
                 "OffsetMin":[0,-{{{contentHeight}}}],"OffsetMax":[0,0],"Pivot":[0.5,1]}}],
               "children":[
                {"name":"Item","behaviors":[
                  {"type":"RectBox","fields":{"AnchorMin":[0,1],"AnchorMax":[1,1],"OffsetMin":[0,-200],"OffsetMax":[0,0]}},
                  {"type":"UiImage"},
                  {"type":"UiButton","fields":{"OnClick":[{"target":"Probe","behavior":"UiProbe","op":"Hit"}]}}]}]}]},
            {"name":"Bar","behaviors":[
              {"type":"RectBox","fields":{"AnchorMin":[1,0],"AnchorMax":[1,1],"OffsetMin":[-20,0],"OffsetMax":[0,0]}},
              {"type":"UiImage"},
              {"type":"Scrollbar","fields":{"Handle":"View/Bar/Handle"}}],
             "children":[{"name":"Handle","behaviors":[{"type":"RectBox"},{"type":"UiImage"}]}]}
          ]}]}
        """;

    private static UiRig Rig(string view = "ScrollView", string fields = "", float contentHeight = 3000)
    {
        var rig = new UiRig(Scene(view, fields, contentHeight), Canvas);
        rig.Frame();
        return rig;
    }

    private static RectBoxRef Content(UiRig rig) => new(rig);

    /// <summary>Reads and sets the content's vertical anchored position.</summary>
    private readonly struct RectBoxRef(UiRig rig)
    {
        /// <summary>
        /// Looked up anew at each access, so the position read is the current one.
        /// </summary>
        private RectBox Box => rig.Get<RectBox>("View/Port/Content");
        public float Y
        {
            get => Box.AnchoredPosition.Y;
            // Sets X to 0 too, which suits a view that doesn't scroll sideways.
            set => Box.AnchoredPosition = new Vector2(0, value);
        }
    }

    private static ScrollView View(UiRig rig) => rig.Get<ScrollView>("View");

    /// <summary>Presses at y, moves 20 px to start the drag there, then drags by <paramref name="dy"/> in one move.</summary>
    private static void DragFrom(UiRig rig, float y, float dy, bool release = true)
    {
        rig.Down(new Vector2(500, y));
        // The first 20 px only get the drag going and leave the content in place, so the content
        // answers to dy alone. From y 600 with dy -300 the pointer goes to 580, then 280. A dy of
        // 0 would give no starting move, as its sign is 0.
        var start = y + MathF.Sign(dy) * 20;
        rig.Move(new Vector2(500, start));
        rig.Move(new Vector2(500, start + dy));
        // Keeping the pointer down lets a test read the position before springing back or coasting
        // alters it.
        if (release) rig.Up(new Vector2(500, start + dy));
    }

    [Theory]
    [InlineData(1f, 300f)]
    [InlineData(2f, 600f)]
    [InlineData(0f, 0f)]
    public void A_drag_moves_the_content_by_the_pointer_times_the_drag_factor(float factor, float expected)
    {
        using var rig = Rig("TunedView", $",\"Factor\":{factor}");
        DragFrom(rig, 600, -300, release: false);
        // Dragging 300 px up the screen raises Y by 300 times the factor. A factor of 0 leaves the
        // content still, yet the view counts as dragging.
        Assert.Equal(expected, Content(rig).Y, 2);
        Assert.True(View(rig).Dragging);
    }

    [Theory]
    [InlineData("Elastic", 500f)]
    [InlineData("Elastic", 1000f)]
    [InlineData("Clamped", 500f)]
    [InlineData("Unrestricted", 500f)]
    public void Pulling_past_an_edge_follows_the_movement_type(string movement, float pull)
    {
        using var rig = Rig(fields: $",\"Movement\":\"{movement}\"");
        // The content starts at its top, so a pull downwards opens a gap above it and makes Y
        // negative.
        DragFrom(rig, 100, pull, release: false);
        var expected = movement switch
        {
            // The rubber band: the further the pull, the less the content follows.
            "Elastic" => -(1f - 1f / (pull * 0.55f / 1000f + 1f)) * 1000f,
            "Clamped" => 0f,
            _ => -pull,
        };
        Assert.Equal(expected, Content(rig).Y, 1);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.2f)]
    public void Elastic_content_springs_back_with_its_smoothing_time(float elasticity)
    {
        using var rig = Rig(fields: $",\"Elasticity\":{elasticity}");
        // Placed past the top edge without any velocity, which is what the formula below starts
        // from.
        Content(rig).Y = -200;
        for (var i = 0; i < 6; i++) rig.Frame();
        // A critically damped spring released at rest: x(t) = x0 (1 + ωt) e^(−ωt), ω = 2 / smoothing time.
        var wt = 2f / elasticity * 0.1f;
        // With a smoothing time of 0.1, ωt is 2 and about -81 is left of the -200; with 0.2, ωt is
        // 1 and about -147 is left.
        Assert.Equal(-200f * (1 + wt) * MathF.Exp(-wt), Content(rig).Y, 0);
        rig.Runtime.RunFor(2);
        Assert.Equal(0f, Content(rig).Y, 2);
    }

    [Theory]
    [InlineData(true, 0.3f)]
    [InlineData(false, 0.1f)]
    public void A_wheel_overshoot_springs_back_softer_only_in_a_view_that_keeps_wheel_state(bool keepsWheelState, float smoothing)
    {
        using var rig = Rig("TunedView", $",\"WheelState\":{(keepsWheelState ? "true" : "false")}");
        // At the top, one notch pushes the content to -60, and the expected value already holds
        // one frame of springing back.
        rig.Wheel(new Vector2(500, 500), 1);
        var wt = 2f / smoothing * Dt;
        // A smoothing time of 0.3 leaves about -59.7 after that frame and 0.1 about -57.3, far
        // enough apart to tell at one decimal.
        Assert.Equal(-60f * (1 + wt) * MathF.Exp(-wt), Content(rig).Y, 1);
    }

    [Theory]
    [InlineData("ScrollView", "", 1f)]
    [InlineData("ScrollView", ",\"WheelSensitivity\":2.5", 2.5f)]
    [InlineData("TunedView", ",\"WheelSensitivity\":2,\"Factor\":3", 2f)]
    public void The_wheel_moves_by_its_delta_times_the_sensitivity(string view, string fields, float sensitivity)
    {
        using var rig = Rig(view, fields);
        // Halfway down the travel, so no edge can shorten the move.
        Content(rig).Y = 1000;
        rig.Frame();
        rig.Wheel(new Vector2(500, 500), -1);
        // A notch of -1 is 60 px times the sensitivity: 2.5 leads to 1150. The drag factor of 3 in
        // the last case must not count.
        Assert.Equal(1000 + 60 * sensitivity, Content(rig).Y, 2);
        // y 1500 lies below the view, so this notch must leave the content where it was.
        rig.Wheel(new Vector2(500, 1500), -1);
        Assert.Equal(1000 + 60 * sensitivity, Content(rig).Y, 2);
    }

    [Theory]
    [InlineData(0.135f)]
    [InlineData(0.5f)]
    public void Coasting_loses_velocity_by_the_deceleration_rate_each_second_and_stops_below_one(float rate)
    {
        using var rig = Rig(fields: $",\"DecelerationRate\":{rate}");
        Content(rig).Y = 500;
        View(rig).Velocity = new Vector2(0, 300);
        var expectedY = 500.0;
        // Each frame slows the velocity first and then moves by it, so frame k travels 300 ×
        // rate^(k/60) / 60. Moving first would give a slightly longer way.
        for (var k = 1; k <= 60; k++) expectedY += 300 * Math.Pow(Math.Pow(rate, Dt), k) * Dt;
        rig.Runtime.RunFor(1);
        Assert.Equal(300 * rate, View(rig).Velocity.Y, 1);
        Assert.Equal((float)expectedY, Content(rig).Y, 0);

        // At a rate of 0.5, a speed of 5 takes about 2.3 s to fall below one, so three seconds are
        // enough for both rates.
        View(rig).Velocity = new Vector2(0, 5);
        rig.Runtime.RunFor(3);
        Assert.Equal(Vector2.Zero, View(rig).Velocity);
        var rested = Content(rig).Y;
        rig.Runtime.RunFor(0.5);
        // Compared exactly: once the velocity is zero the content may not creep at all.
        Assert.Equal(rested, Content(rig).Y);
    }

    [Theory]
    [InlineData(10f, 100f)]
    [InlineData(40f, 400f)]
    [InlineData(60f, 600f)]
    public void The_velocity_measured_while_dragging_follows_the_content_at_the_follow_rate(float follow, float expected)
    {
        using var rig = Rig("TunedView", $",\"Follow\":{follow}");
        // Away from both edges, so that no spring adds to the measured velocity.
        Content(rig).Y = 500;
        rig.Frame();
        rig.Down(new Vector2(500, 600));
        rig.Move(new Vector2(500, 580));
        // The 20 px that start the drag don't move the content, so there is no velocity to measure
        // yet.
        Assert.Equal(0f, View(rig).Velocity.Y, 3);
        rig.Move(new Vector2(500, 570));
        // 10 px in one frame is 600 px/s; the velocity moves dt × rate (at most all) of the way there.
        Assert.Equal(expected, View(rig).Velocity.Y, 1);
        rig.Up(new Vector2(500, 570));
        var released = Content(rig).Y;
        rig.Frame();
        Assert.True(Content(rig).Y > released, "the content coasts on after release");
        // A new press catches the coasting content and must bring its velocity to exactly zero.
        rig.Down(new Vector2(500, 600));
        Assert.Equal(Vector2.Zero, View(rig).Velocity);
    }

    [Fact]
    public void Clamped_content_never_passes_its_edges()
    {
        using var rig = Rig(fields: ",\"Movement\":\"Clamped\"");
        // Three notches upwards at the very top would move the content to -180 if nothing held it.
        rig.Wheel(new Vector2(500, 500), 3);
        Assert.Equal(0f, Content(rig).Y);
        Content(rig).Y = 100;
        View(rig).Velocity = new Vector2(0, -5000);
        rig.Runtime.RunFor(0.5);
        Assert.Equal(0f, Content(rig).Y, 3);
        // More than 800 px a frame at first, so the content meets its far end at 3000 - 1000 =
        // 2000 within the half second.
        View(rig).Velocity = new Vector2(0, 50000);
        rig.Runtime.RunFor(0.5);
        Assert.Equal(2000f, Content(rig).Y, 2);
    }

    [Fact]
    public void Moves_raise_the_normalised_position_and_drive_the_scrollbar_and_back()
    {
        using var rig = Rig();
        var bar = rig.Get<Scrollbar>("View/Bar");
        // The handle's share is the viewport over the content, 1000 / 3000, and the value runs
        // from 1 at the top to 0 at the bottom.
        Assert.Equal(1f / 3f, bar.Size, 3);
        Assert.Equal(1f, bar.Value, 3);

        var seen = new List<Vector2>();
        View(rig).ValueChanged.Subscribe(seen.Add);
        Content(rig).Y = 1000;
        rig.Frame();
        rig.Wheel(new Vector2(500, 500), -1);
        // One call for the position set in code and one for the wheel; the later half second at
        // rest must add none.
        Assert.Equal(2, seen.Count);
        Assert.Equal(1f - 1060f / 2000f, seen[^1].Y, 3);
        Assert.Equal(1f - 1060f / 2000f, bar.Value, 3);
        rig.Runtime.RunFor(0.5);
        Assert.Equal(2, seen.Count);

        // Dragging the handle to value 0.2 shows the content at 80 % of its way down.
        var handle = rig.Get<RectBox>("View/Bar/Handle").CanvasRect;
        rig.Down(handle.Center);
        rig.Move(handle.Center + new Vector2(0, 20));
        // The length the handle can travel: 1000 less its own third, about 667 px.
        var free = 1000f * (1f - bar.Size);
        // Value 0.2 puts the handle's lower end 133 px above the bar's bottom and its centre
        // another 167 px up, so the pointer goes to y 700. x 990 is the middle of the 20 px bar.
        rig.Move(new Vector2(990, 1000 - (0.2f * free + 1000f * bar.Size / 2f)));
        rig.Up(new Vector2(990, 700));
        Assert.Equal(0.2f, bar.Value, 2);
        Assert.Equal(1600f, Content(rig).Y, 0);
    }

    [Theory]
    [InlineData(3000f, true, 970f)]
    [InlineData(500f, false, 1000f)]
    public void An_auto_hiding_bar_shows_only_when_needed_and_the_viewport_takes_its_room(float contentHeight, bool shown, float viewportWidth)
    {
        using var rig = Rig(fields: ",\"VerticalBarVisibility\":\"AutoHideAndExpandViewport\",\"VerticalBarSpacing\":10", contentHeight: contentHeight);
        // Showing or hiding the bar changes the viewport's width, so another frame runs before it
        // is measured.
        rig.Frame();
        Assert.Equal(shown, rig.Node("View/Bar").ActiveSelf);
        // A shown bar takes its 20 px and the spacing of 10 from 1000, leaving 970; content 500
        // high fits, so the full width stays.
        Assert.Equal(viewportWidth, View(rig).ViewportRect.Width, 1);
    }

    [Fact]
    public void A_tap_on_content_clicks_but_a_drag_from_it_does_not()
    {
        using var rig = Rig();
        var probe = rig.Get<UiProbe>("Probe");
        rig.Down(new Vector2(500, 100));
        // Six pixels are too few to start a drag, so the release still counts as a click on the
        // item.
        rig.Move(new Vector2(500, 106));
        rig.Up(new Vector2(500, 106));
        Assert.Single(probe.Calls);

        DragFrom(rig, 100, -100);
        // Still the one call from the tap: this press began on the same item but became a drag.
        Assert.Single(probe.Calls);
        Assert.True(Content(rig).Y > 0);
    }

    [Fact]
    public void Content_outside_the_viewport_takes_no_pointer()
    {
        using var rig = Rig();
        // Puts the item at y 1100 to 1300, while the viewport ends at 1000. No frame runs
        // afterwards, as it would begin to spring the content back.
        Content(rig).Y = -1100;
        // The item now lies below the viewport, over the canvas's lower half.
        Assert.True(UiLayout.CanvasRectOf(rig.Node("View/Port/Content/Item")).Contains(new Vector2(500, 1200)));
        Assert.Null(rig.Ui.HitTest(new Vector2(500, 1200)));
    }
}
