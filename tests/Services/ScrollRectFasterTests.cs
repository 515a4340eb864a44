using System.Numerics;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Ui;
using Glimmerkin.Services;
using Glimmerkin.Tests.Ui;

namespace Glimmerkin.Tests.Services;

/// <summary>
/// A 1000 × 1000 view over the top half of a 1000 × 2000 canvas, with content 3000 × 3000 pinned
/// at its top-left corner: content (0, 0) shows the top-left, (−2000, 2000) the bottom-right.
/// Vertical only unless a test says otherwise.
/// </summary>
public sealed class ScrollRectFasterTests
{
    private const float Dt = 1f / 60f;

    private static UiRig Rig(string fields = "")
    {
        var rig = new UiRig($$$"""
            {"objects":[
              {"name":"View","behaviors":[
                {"type":"RectBox","fields":{"AnchorMin":[0,0.5],"AnchorMax":[1,1]}},
                {"type":"{{{typeof(ScrollRectFaster).Name}}}","fields":{"Content":"View/Port/Content","Viewport":"View/Port",
                  "Horizontal":false{{{fields}}} }}],
               "children":[
                {"name":"Port","behaviors":[{"type":"RectBox"},{"type":"UiImage"}],"children":[
                  {"name":"Content","behaviors":[
                    {"type":"RectBox","fields":{"AnchorMin":[0,1],"AnchorMax":[0,1],"OffsetMin":[0,-3000],"OffsetMax":[3000,0],"Pivot":[0,1]}},
                    {"type":"UiImage"}]}]}]}]}
            """, new Vector2(1000, 2000));
        rig.Frame();
        return rig;
    }

    private static ScrollRectFaster View(UiRig rig) => rig.Get<ScrollRectFaster>("View");
    private static RectBox Content(UiRig rig) => rig.Get<RectBox>("View/Port/Content");
    private static float Y(UiRig rig) => Content(rig).AnchoredPosition.Y;
    private static void SetY(UiRig rig, float y) => Content(rig).AnchoredPosition = new Vector2(0, y);

    /// <summary>A run of frames of <paramref name="step"/> seconds, each fed one pointer input first.</summary>
    private static void Frame(UiRig rig, Action<InputState> input, float step)
    {
        input(rig.Runtime.Input);
        rig.Runtime.RunFrame(step);
    }

    // Canvas y grows downwards, content y upwards: a pointer moved up by d scrolls the content by +d.
    [Theory]
    [InlineData("", 500f, -300f, 800f)]
    [InlineData(",\"m_ScrollFactor\":1", 500f, -300f, 800f)]
    [InlineData(",\"m_ScrollFactor\":2", 500f, -300f, 1100f)]
    [InlineData(",\"m_ScrollFactor\":0", 500f, -300f, 500f)]
    // Twice 100 px down from y 100 would leave 100 px of gap at the top: the rubber band gives
    // way by (1 − 1 / (100 × 0.55 / 1000 + 1)) × 1000 of it.
    [InlineData(",\"m_ScrollFactor\":2", 100f, 100f, -52.133f)]
    // A factor of 0 ignores the pointer, but the edge is still handled: content grabbed 100 px
    // past the top is put back on the edge less the same rubber band.
    [InlineData(",\"m_ScrollFactor\":0", -100f, -300f, -52.133f)]
    public void A_drag_moves_the_content_by_the_pointers_movement_times_the_scroll_factor(string fields, float startY, float pointerDy, float expected)
    {
        using var rig = Rig(fields);
        rig.Down(new Vector2(500, 600));
        // Set only now, so that the content is where the drag picks it up.
        SetY(rig, startY);
        rig.Move(new Vector2(500, 600 + MathF.Sign(pointerDy) * 20));
        rig.Move(new Vector2(500, 600 + MathF.Sign(pointerDy) * 20 + pointerDy));
        Assert.True(View(rig).Dragging);
        Assert.Equal(expected, Y(rig), 2);
    }

    [Theory]
    [InlineData(",\"m_ScrollFactor\":1", 60f)]
    [InlineData(",\"m_ScrollFactor\":3", 60f)]
    [InlineData(",\"m_ScrollFactor\":0", 60f)]
    [InlineData(",\"m_ScrollFactor\":0,\"WheelSensitivity\":2.5", 150f)]
    public void The_wheel_moves_by_its_delta_times_the_sensitivity_whatever_the_scroll_factor(string fields, float expectedMove)
    {
        using var rig = Rig(fields);
        SetY(rig, 1000);
        rig.Frame();
        rig.Wheel(new Vector2(500, 500), -1);
        Assert.Equal(1000 + expectedMove, Y(rig), 2);
    }

    // The velocity moves t = dt × multiplier (at most 1) of the way to the last frame's measured speed.
    [Theory]
    [InlineData(1f / 60f, null, 2f / 3f)]
    [InlineData(0.025f, null, 1f)]
    [InlineData(0.05f, null, 1f)]
    [InlineData(1f / 60f, 10f, 1f / 6f)]
    [InlineData(0.025f, 10f, 0.25f)]
    public void The_drag_velocity_follows_the_measured_speed_by_frame_time_times_the_multiplier(float step, float? multiplier, float t)
    {
        using var rig = Rig(multiplier is null ? "" : $",\"m_InertiaVelocityMultuplier\":{multiplier}");
        SetY(rig, 500);
        Frame(rig, i => i.QueuePointerDown(new Vector2(500, 600)), step);
        Frame(rig, i => i.QueuePointerMove(new Vector2(500, 580)), step);
        Assert.Equal(0f, View(rig).Velocity.Y, 3);

        Frame(rig, i => i.QueuePointerMove(new Vector2(500, 570)), step);
        var measured = 10f / step;
        Assert.Equal(t * measured, View(rig).Velocity.Y, 1);

        // Held still, the velocity keeps closing the same share of its gap to zero each frame.
        Frame(rig, _ => { }, step);
        Assert.Equal((1f - t) * t * measured, View(rig).Velocity.Y, 1);
    }

    [Theory]
    [InlineData(0.135f)]
    [InlineData(0.5f)]
    public void After_release_each_axis_loses_velocity_by_the_deceleration_rate_per_second_and_stops_below_one(float rate)
    {
        using var rig = Rig($",\"Horizontal\":true,\"DecelerationRate\":{rate}");
        Content(rig).AnchoredPosition = new Vector2(-1000, 1000);
        View(rig).Velocity = new Vector2(-400, 300);
        rig.Runtime.RunFor(1);
        Assert.Equal(-400 * rate, View(rig).Velocity.X, 1);
        Assert.Equal(300 * rate, View(rig).Velocity.Y, 1);

        // A crawl sideways stops within a few frames while the vertical coast goes on.
        View(rig).Velocity = new Vector2(1.2f, 300);
        rig.Runtime.RunFor(0.5);
        Assert.Equal(0f, View(rig).Velocity.X);
        Assert.True(View(rig).Velocity.Y > 100f);
        var x = Content(rig).AnchoredPosition.X;
        rig.Runtime.RunFor(0.5);
        Assert.Equal(x, Content(rig).AnchoredPosition.X);

        rig.Runtime.RunFor(10);
        Assert.Equal(Vector2.Zero, View(rig).Velocity);
    }

    /// <summary>
    /// Leaves the content past its top edge by the named route and returns its position and
    /// velocity just before the elastic return begins, and the frame that begins it.
    /// </summary>
    private static (float Y, float V, Action FirstStep) Overshoot(UiRig rig, string route)
    {
        switch (route)
        {
            case "drag":
                SetY(rig, 100);
                rig.Frame();
                rig.Down(new Vector2(500, 600));
                rig.Move(new Vector2(500, 620));
                rig.Move(new Vector2(500, 920));
                // Held still until the measured velocity has died away.
                for (var i = 0; i < 30; i++) rig.Frame();
                return (Y(rig), View(rig).Velocity.Y, () => rig.Up(new Vector2(500, 920)));
            case "inertia":
                SetY(rig, 20);
                View(rig).Velocity = new Vector2(0, -3000);
                // One frame of coasting carries the content across the edge.
                rig.Frame();
                return (Y(rig), View(rig).Velocity.Y, rig.Frame);
            case "wheel":
                // The wheel moves the content 60 px down in the pointer phase; the return starts in the same frame.
                return (-60f, 0f, () => rig.Wheel(new Vector2(500, 500), 1));
            default:
                throw new ArgumentOutOfRangeException(nameof(route));
        }
    }

    [Theory]
    [InlineData("drag", 0.1f)]
    [InlineData("drag", 0.25f)]
    [InlineData("inertia", 0.1f)]
    [InlineData("inertia", 0.25f)]
    [InlineData("wheel", 0.1f)]
    [InlineData("wheel", 0.25f)]
    public void An_overshoot_springs_back_with_the_elasticity_as_smoothing_time_whatever_caused_it(string route, float elasticity)
    {
        using var rig = Rig($",\"Elasticity\":{elasticity}");
        var (y0, v0, firstStep) = Overshoot(rig, route);
        Assert.True(y0 < -10f, $"the {route} left the content past the edge ({y0})");

        // A critically damped spring toward the edge at 0: x(t) = (x0 + (v0 + ω x0) t) e^(−ωt), ω = 2 / elasticity.
        var omega = 2f / elasticity;
        firstStep();
        for (var n = 1; n <= 6; n++)
        {
            if (n > 1) rig.Frame();
            var t = n * Dt;
            Assert.Equal((y0 + (v0 + omega * y0) * t) * MathF.Exp(-omega * t), Y(rig), 1);
        }
        rig.Runtime.RunFor(2);
        Assert.Equal(0f, Y(rig), 2);
    }

    [Theory]
    [InlineData(PointerButton.Secondary)]
    [InlineData(PointerButton.Middle)]
    public void Only_the_primary_button_drags(PointerButton button)
    {
        using var rig = Rig();
        var view = View(rig);
        SetY(rig, 500);
        view.Velocity = new Vector2(0, 200);
        var press = new Vector2(500, 600);
        view.OnDragArmed(new PointerEvent(press, press, button));
        view.OnDragStart(new PointerEvent(press, press, button));
        view.OnDragMove(new PointerEvent(new Vector2(500, 300), press, button));
        Assert.Equal(new Vector2(0, 200), view.Velocity);
        Assert.False(view.Dragging);
        Assert.Equal(500f, Y(rig));
    }

    [Fact]
    public void Velocity1_is_the_velocity_under_another_name_and_flexible_width_is_minus_one()
    {
        using var rig = Rig();
        var view = View(rig);
        SetY(rig, 500);
        view.Velocity1 = new Vector2(0, 300);
        Assert.Equal(new Vector2(0, 300), view.Velocity);
        rig.Frame();
        Assert.True(Y(rig) > 500f, "the velocity set under the other name moves the content");
        Assert.Equal(view.Velocity, view.Velocity1);

        view.Velocity = new Vector2(0, -50);
        Assert.Equal(new Vector2(0, -50), view.Velocity1);
        Assert.Equal(-1f, view.flexibleWidth);
    }

    [Fact]
    public void The_tuning_properties_read_and_write_the_scene_fields()
    {
        using var rig = Rig(",\"m_ScrollFactor\":2,\"m_InertiaVelocityMultuplier\":25");
        var view = View(rig);
        Assert.Equal((2f, 25f), (view.scrollFactor, view.InertiaVelocityMultuplier));

        view.scrollFactor = 3;
        SetY(rig, 500);
        rig.Down(new Vector2(500, 600));
        rig.Move(new Vector2(500, 580));
        rig.Move(new Vector2(500, 480));
        Assert.Equal(800f, Y(rig), 2);
    }
}
