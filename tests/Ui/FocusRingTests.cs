/*
 * Drives the focus ring with queued key events on one scene of buttons and a hidden dialog. Rig
 * builds the scene and runs a frame, so a test begins with the stops gathered and the focus on
 * Main. Press sends whole key strokes, while tests that look between down and up queue the events
 * themselves and call Frame. Results are read from the focused name, from the calls UiProbe
 * recorded, and from trace events.
 */
using System.Numerics;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Ui;

namespace Glimmerkin.Tests.Ui;

public class FocusRingTests
{
    /// <summary>A 200 × 100 button in row <paramref name="row"/>, its click calling UiProbe.Say with its name.</summary>
    private static string Button(string name, int row, string extra = "", bool active = true, bool bound = true) => $$$"""
        {"name":"{{{name}}}","active":{{{(active ? "true" : "false")}}},"behaviors":[
          {"type":"RectBox","fields":{"AnchorMin":[0,1],"AnchorMax":[0,1],"OffsetMin":[100,{{{-200 - row * 150}}}],"OffsetMax":[300,{{{-100 - row * 150}}}]}},
          {"type":"UiImage","fields":{"CornerRadius":20}},
          {"type":"UiButton","fields":{"OnClick":[{{{(bound ? $$"""{"target":"Probe","behavior":"UiProbe","op":"Say","arg":"{{name}}"}""" : "")}}}]{{{extra}}} }}]}
        """;

    /// <summary>
    /// A screen of buttons (one main action, and some that are no stops: hidden, not interactable,
    /// covered, only a pointer shield, off the canvas) and a dialog above it, shown on request.
    /// </summary>
    private static readonly string Scene = $$$"""
        {"objects":[
          {"name":"Probe","behaviors":[{"type":"UiProbe"}]},
          {"name":"Screen","children":[
            {{{Button("First", 0)}}},
            {{{Button("Hidden", 1, active: false)}}},
            {{{Button("Main", 2, ",\"MainAction\":true,\"Shortcuts\":[\"Digit7\"]")}}},
            {{{Button("Off", 3, ",\"Interactable\":false,\"Shortcuts\":[\"Left\"]")}}},
            {{{Button("Shield", 4, bound: false)}}},
            {{{Button("Covered", 5)}}},
            {"name":"Cover","behaviors":[
              {"type":"RectBox","fields":{"AnchorMin":[0,1],"AnchorMax":[0,1],"OffsetMin":[50,-1000],"OffsetMax":[350,-800]}},
              {"type":"UiImage","fields":{"Tint":"#000000"}}]},
            {{{Button("Last", 6)}}},
            {{{Button("Below", -8)}}}
          ]},
          {"name":"Dialog","active":false,"behaviors":[{"type":"UiLayer","fields":{"Order":10}},{"type":"RectBox"},{"type":"UiImage","fields":{"Tint":"#00000080"}}],"children":[
            {{{Button("Yes", 0)}}},
            {{{Button("No", 1)}}}
          ]}
        ]}
        """;

    private static UiRig Rig()
    {
        var rig = new UiRig(Scene, new Vector2(1000, 1400));
        rig.Frame();
        return rig;
    }

    /// <summary>
    /// Focused may be null, so FocusedName may be too. Said reads the probe's record, which grows
    /// over a test: a press of Main adds "Say Main", the name being the argument Button binds.
    /// </summary>
    private static FocusRing Ring(UiRig rig) => rig.Ui.Focus;
    private static string? FocusedName(UiRig rig) => Ring(rig).Focused?.Name;
    private static List<string> Said(UiRig rig) => rig.Get<UiProbe>("Probe").Calls;

    /// <summary>The keys go down in one frame and come up in the next, as the script's key step does.</summary>
    private static void Press(UiRig rig, params Key[] keys)
    {
        // Keys go down in the order given, so Shift must be listed before Tab to be held when Tab
        // arrives.
        foreach (var k in keys) rig.Runtime.Input.QueueKeyDown(k);
        rig.Frame();
        // Released in reverse, so a modifier outlasts the key it modifies. AsEnumerable picks the
        // LINQ Reverse, which leaves the caller's array as it was.
        foreach (var k in keys.AsEnumerable().Reverse()) rig.Runtime.Input.QueueKeyUp(k);
        rig.Frame();
    }

    [Fact]
    public void The_stops_are_the_reachable_interactable_buttons_with_something_to_do_and_the_focus_starts_on_the_main_action()
    {
        using var rig = Rig();
        // Covered spans -950 to -850 from the top edge, inside Cover's -1000 to -800. Below, in
        // row -8, gets offsets 1000 to 1100, which puts it beyond the top edge despite its name.
        Assert.Equal(["First", "Main", "Last"], Ring(rig).Entries.Select(e => e.Name));
        Assert.Equal("Main", FocusedName(rig));
        Assert.True(rig.Get<UiButton>("Screen/Main").IsFocused);
        // Taking the first focus is traced as well, and the single event shows that it went
        // straight to Main without stopping on First.
        var traced = Assert.Single(rig.Events(FocusRing.TraceKind));
        Assert.Equal(("Main", "Screen/Main"), (traced.Text("name"), traced.Text("path")));
    }

    /// <summary>
    /// The ring is First, Main, Last and the start is Main, so Tab twice goes to Last and wraps to
    /// First, and Right three times comes back to Main. Left is not among the rows, being the
    /// shortcut of Off in this scene.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Tab }, "Last")]
    [InlineData(new[] { Key.Tab, Key.Tab }, "First")]
    [InlineData(new[] { Key.Down }, "Last")]
    [InlineData(new[] { Key.Right, Key.Right, Key.Right }, "Main")]
    [InlineData(new[] { Key.Up }, "First")]
    [InlineData(new[] { Key.Up, Key.Up }, "Last")]
    [InlineData(new[] { Key.Tab, Key.Up }, "Main")]
    public void Tab_and_the_arrows_go_round_the_stops(Key[] keys, string focused)
    {
        using var rig = Rig();
        foreach (var key in keys) Press(rig, key);
        Assert.Equal(focused, FocusedName(rig));
        Assert.Empty(Said(rig));
    }

    [Fact]
    public void Shift_and_Tab_go_back_and_every_move_is_traced()
    {
        using var rig = Rig();
        Press(rig, Key.Shift, Key.Tab);
        Press(rig, Key.Shift, Key.Tab);
        // Two moves give three events, as the starting focus is the first; the second move wraps
        // from First to Last.
        Assert.Equal(["Screen/Main", "Screen/First", "Screen/Last"], rig.Events(FocusRing.TraceKind).Select(e => e.Text("path")));
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void Enter_and_Space_show_the_press_look_while_down_and_press_the_focused_button_when_they_come_up(Key key)
    {
        using var rig = Rig();
        var main = rig.Get<UiButton>("Screen/Main");
        // Queued by hand, because Press would also release the key and leave no frame in which to
        // see the held state.
        rig.Runtime.Input.QueueKeyDown(key);
        rig.Frame();
        Assert.True(main.IsKeyPressed);
        Assert.Equal(main.PressedShade, main.StateShade);
        Assert.Empty(Said(rig));

        rig.Runtime.Input.QueueKeyUp(key);
        rig.Frame();
        Assert.False(main.IsKeyPressed);
        Assert.Equal(["Say Main"], Said(rig));
        Assert.Equal("Main", Assert.Single(rig.Events("click")).Text("name"));
    }

    [Fact]
    public void A_key_that_goes_down_and_up_inside_one_frame_presses_once()
    {
        using var rig = Rig();
        // Both events reach the same frame, at whose end the key is up again, so the press must
        // come from the events and not from the key's final state. The second frame shows that it
        // is not repeated.
        rig.Runtime.Input.QueueKeyDown(Key.Enter);
        rig.Runtime.Input.QueueKeyUp(Key.Enter);
        rig.Frame();
        rig.Frame();
        Assert.Equal(["Say Main"], Said(rig));
    }

    [Fact]
    public void Moving_the_ring_while_Enter_is_down_presses_nothing()
    {
        using var rig = Rig();
        rig.Runtime.Input.QueueKeyDown(Key.Enter);
        rig.Frame();
        // Enter is still held while Tab moves the focus from Main to Last. Its release must then
        // press neither the button it went down on nor the one now focused.
        Press(rig, Key.Tab);
        rig.Runtime.Input.QueueKeyUp(Key.Enter);
        rig.Frame();
        Assert.Empty(Said(rig));
        Assert.False(rig.Get<UiButton>("Screen/Main").IsKeyPressed);
        Assert.Equal("Last", FocusedName(rig));
    }

    [Fact]
    public void A_shortcut_presses_its_button_and_takes_the_focus_there_but_not_on_a_button_that_cannot_be_pressed()
    {
        using var rig = Rig();
        // Moves the focus to Last first; otherwise it would already be on Main and the shortcut's
        // effect on it could not be seen.
        Press(rig, Key.Tab);
        Press(rig, Key.Digit7);
        Assert.Equal(["Say Main"], Said(rig));
        Assert.Equal("Main", FocusedName(rig));

        // Left belongs to a button that is not interactable: it neither presses it nor moves the ring.
        Press(rig, Key.Left);
        Assert.Equal(["Say Main"], Said(rig));
        Assert.Equal("Main", FocusedName(rig));
    }

    [Fact]
    public void A_dialog_takes_the_ring_and_gives_it_back_where_it_was_when_it_goes()
    {
        using var rig = Rig();
        // Last is not the main action, so finding the focus there after the dialog shows that it
        // was restored and not chosen afresh.
        Press(rig, Key.Tab);
        rig.Node("Dialog").SetActive(true);
        rig.Frame();
        Assert.Equal(["Yes", "No"], Ring(rig).Entries.Select(e => e.Name));
        // Neither dialog button is a main action, so the focus starts on the first stop.
        Assert.Equal("Yes", FocusedName(rig));
        Assert.False(rig.Get<UiButton>("Screen/Last").IsFocused);

        // The screen's shortcut does not reach under the dialog.
        Press(rig, Key.Digit7);
        Press(rig, Key.Down);
        Press(rig, Key.Enter);
        // One call in the record proves two things: Digit7 did not press Main, and Enter pressed
        // No after Down had moved there from Yes.
        Assert.Equal(["Say No"], Said(rig));

        rig.Node("Dialog").SetActive(false);
        rig.Frame();
        Assert.Equal("Last", FocusedName(rig));
    }

    [Fact]
    public void A_focused_button_that_goes_away_hands_the_focus_to_the_main_action()
    {
        using var rig = Rig();
        Press(rig, Key.Tab);
        rig.Node("Screen/Last").SetActive(false);
        rig.Frame();
        Assert.Equal("Main", FocusedName(rig));
        // With Last hidden and Main no longer interactable, First is the one stop left to take the
        // focus.
        rig.Get<UiButton>("Screen/Main").Interactable = false;
        rig.Frame();
        Assert.Equal("First", FocusedName(rig));
    }

    [Fact]
    public void The_ring_is_drawn_around_the_focused_button_above_everything()
    {
        var renderer = new RecordingRenderer(new Vector2(1000, 1400));
        using var rig = new UiRig(Scene, new Vector2(1000, 1400), renderer);
        rig.Frame();
        // The strokes lie 12 + 7 + 5 = 24 and 12 + 7 = 19 px outside the button, and sizes grow by
        // twice that: 200 × 100 gives 248 × 148 and 238 × 138. The wider, dark one comes first so
        // that the bright one is drawn over it. Being the last calls before "end" puts them above
        // the rest of the frame.
        var main = UiLayout.CanvasRectOf(rig.Node("Screen/Main"));
        // The bright band sits 12 px out from the button and is 7 px wide; its dark edge reaches 5 px further.
        Assert.Equal([$"stroke {main.X - 24:0},{main.Y - 24:0},{main.Width + 48:0},{main.Height + 48:0}",
                $"stroke {main.X - 19:0},{main.Y - 19:0},{main.Width + 38:0},{main.Height + 38:0}", "end"],
            renderer.Calls.TakeLast(3));
    }
}
