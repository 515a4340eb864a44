/*
 * Checks which button a pointer event reaches and when it becomes a click. Every test runs one
 * scene with seven buttons in a row on a 2000 × 1000 canvas, each bound to UiProbe; the tests
 * drive the pointer through UiRig or the input queue and read the probe's calls, the buttons'
 * flags or the trace. CentreOf turns a column into a point and has to agree with the layout in
 * Button. StubOverlay stands over the UI in the overlay tests and records what it is handed.
 */
using System.Numerics;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;
using Glimmerkin.Platform.Ui;

namespace Glimmerkin.Tests.Ui;

public class PointerRoutingTests
{
    /// <summary>Buttons side by side in a row; each is a 200 × 100 box at column <paramref name="column"/>.</summary>
    private static string Button(string name, int column, string onClick, string extra = "", bool active = true) => $$$"""
        {"name":"{{{name}}}","active":{{{(active ? "true" : "false")}}},"behaviors":[
          {"type":"RectBox","fields":{"AnchorMin":[0,1],"AnchorMax":[0,1],"OffsetMin":[{{{column * 250}}},-300],"OffsetMax":[{{{column * 250 + 200}}},-200]}},
          {"type":"UiImage"},
          {"type":"UiButton","fields":{"OnClick":[{{{onClick}}}]{{{extra}}} }}]}
        """;

    /// <summary>
    /// The argument is pasted in as raw JSON, so a number is passed as 3 and a string brings its
    /// own quotes; null leaves the property out.
    /// </summary>
    private static string Bind(string op, string? arg = null) =>
        $$$"""{"target":"Probe","behavior":"UiProbe","op":"{{{op}}}"{{{(arg is null ? "" : ",\"arg\":" + arg)}}} }""";

    /// <summary>
    /// Cover comes after Covered among the children and so lies on top of it. Covered spans x 750
    /// to 950 and Cover 740 to 960, which hides it with 10 to spare on each side. Cover has an
    /// image but no button, so a tap there clicks nothing.
    /// </summary>
    private static readonly string Scene = $$$"""
        {"objects":[
          {"name":"Probe","behaviors":[{"type":"UiProbe"}]},
          {"name":"Screen","behaviors":[{"type":"UiImage"}],"children":[
            {{{Button("Ok", 0, Bind("Hit"))}}},
            {{{Button("Off", 1, Bind("Hit"), ",\"Interactable\":false")}}},
            {{{Button("Hidden", 2, Bind("Hit"), active: false)}}},
            {{{Button("Covered", 3, Bind("Hit"))}}},
            {"name":"Cover","behaviors":[
              {"type":"RectBox","fields":{"AnchorMin":[0,1],"AnchorMax":[0,1],"OffsetMin":[740,-310],"OffsetMax":[960,-190]}},
              {"type":"UiImage","fields":{"Tint":"#000000"}}]},
            {{{Button("Star", 4, Bind("Rate", "3"))}}},
            {{{Button("Word", 5, Bind("Say", "\"hi\""))}}},
            {{{Button("Both", 6, Bind("Hit") + "," + Bind("Rate", "5"))}}}
          ]}]}
        """;

    /// <summary>
    /// Columns are 250 apart and buttons are 200 wide and 100 high from y 200, so column 4 has its
    /// centre at (1100, 250).
    /// </summary>
    private static Vector2 CentreOf(int column) => new(column * 250 + 100, 250);

    [Theory]
    [InlineData("Ok", 0, "Hit")]
    [InlineData("Off", 1, "")]
    [InlineData("Hidden", 2, "")]
    [InlineData("Covered", 3, "")]
    [InlineData("Star", 4, "Rate 3")]
    [InlineData("Word", 5, "Say hi")]
    [InlineData("Both", 6, "Hit|Rate 5")]
    public void A_tap_reaches_only_a_live_interactable_uncovered_button(string name, int column, string expected)
    {
        using var rig = new UiRig(Scene, new Vector2(2000, 1000));
        rig.Tap(CentreOf(column));
        Assert.Equal(expected, string.Join("|", rig.Get<UiProbe>("Probe").Calls));
        var clicks = rig.Runtime.Trace.OfKind("click").Select(e => e.Text("name")).ToList();
        // Both runs two bindings but counts as one click, so the trace holds its name once.
        Assert.Equal(expected.Length == 0 ? Array.Empty<string>() : new[] { name }, clicks);
    }

    [Fact]
    public void A_click_needs_press_and_release_on_the_same_button()
    {
        using var rig = new UiRig(Scene, new Vector2(2000, 1000));
        var probe = rig.Get<UiProbe>("Probe");

        rig.Down(CentreOf(0));
        Assert.True(rig.Get<UiButton>("Screen/Ok").IsPressed);
        rig.Move(CentreOf(4));
        // Sliding off drops only the pressed look; the press itself is remembered, as the slide
        // back further down shows.
        Assert.False(rig.Get<UiButton>("Screen/Ok").IsPressed);
        rig.Up(CentreOf(4));
        Assert.Empty(probe.Calls);

        rig.Down(CentreOf(4));
        rig.Up(CentreOf(0));
        Assert.Empty(probe.Calls);

        // Sliding off and back on before release still clicks.
        rig.Down(CentreOf(0));
        rig.Move(new Vector2(1900, 900));
        rig.Move(CentreOf(0));
        rig.Up(CentreOf(0));
        Assert.Equal(new[] { "Hit" }, probe.Calls);
    }

    [Fact]
    public void Hover_follows_the_pointer_and_a_press_only_shades_its_own_button()
    {
        using var rig = new UiRig(Scene, new Vector2(2000, 1000));
        var ok = rig.Get<UiButton>("Screen/Ok");
        var star = rig.Get<UiButton>("Screen/Star");
        rig.Move(CentreOf(0));
        Assert.True(ok.IsHovered);
        rig.Move(CentreOf(4));
        Assert.False(ok.IsHovered);
        Assert.True(star.IsHovered);
        rig.Down(CentreOf(4));
        Assert.True(star.IsPressed);
        // The press on Star is still held here, so Ok gets no hover although the pointer is over
        // it.
        rig.Move(CentreOf(0));
        Assert.False(ok.IsHovered);
        Assert.False(star.IsPressed);
    }

    [Fact]
    public void While_an_overlay_is_on_screen_the_ui_gets_no_pointer()
    {
        using var rig = new UiRig(Scene, new Vector2(2000, 1000));
        // The stub's HandlePointer answers false, so being visible is enough to keep the pointer
        // from the UI.
        var overlay = new StubOverlay { IsVisible = true };
        rig.Host.Overlays.Add(overlay);
        rig.Tap(CentreOf(0));
        Assert.Empty(rig.Get<UiProbe>("Probe").Calls);
        Assert.True(overlay.PointerFrames > 0);

        // A press that began before the overlay appeared is dropped, not clicked.
        overlay.IsVisible = false;
        rig.Down(CentreOf(0));
        overlay.IsVisible = true;
        rig.Up(CentreOf(0));
        overlay.IsVisible = false;
        // This frame runs with the overlay gone, so a click that was only delayed would show up in
        // the next check.
        rig.Frame();
        Assert.Empty(rig.Get<UiProbe>("Probe").Calls);

        // A fresh tap works again, so the dropped press leaves nothing stuck.
        rig.Tap(CentreOf(0));
        Assert.Equal(new[] { "Hit" }, rig.Get<UiProbe>("Probe").Calls);
    }

    [Fact]
    public void An_overlay_gets_each_pointer_event_in_order_and_the_frames_keys_with_their_modifiers()
    {
        using var rig = new UiRig(Scene, new Vector2(2000, 1000));
        var overlay = new StubOverlay { IsVisible = true, TakesKeys = true };
        rig.Host.Overlays.Add(overlay);

        // A press and a release between two frames reach it as two events, in the order they happened.
        var at = CentreOf(0);
        rig.Runtime.Input.QueuePointerDown(at);
        rig.Runtime.Input.QueuePointerUp(at);
        rig.Runtime.Input.QueueKeyDown(Key.Shift);
        rig.Runtime.Input.QueueKeyDown(Key.Tab);
        // Shift is let go before the frame runs, yet the Tab event must carry it: modifiers are
        // those at the moment of the event, not at the end of the frame.
        rig.Runtime.Input.QueueKeyUp(Key.Shift);
        rig.Frame();

        Assert.Equal([InputEventKind.PointerDown, InputEventKind.PointerUp], overlay.Pointers.Select(p => p.Kind));
        Assert.All(overlay.Pointers, p => Assert.Equal((at, new Vector2(2000, 1000)), (p.Position, p.Canvas)));
        Assert.Contains(overlay.Keys, k => k is { Kind: InputEventKind.KeyDown, Key: Key.Tab, Modifiers: KeyModifiers.Shift });
        // It took the keys: the app saw none of them.
        Assert.False(rig.Runtime.Input.WentDown(Key.Tab));
        Assert.Empty(rig.Get<UiProbe>("Probe").Calls);
    }

    [Fact]
    public void A_button_that_turns_inactive_during_the_press_does_not_click()
    {
        using var rig = new UiRig(Scene, new Vector2(2000, 1000));
        rig.Down(CentreOf(0));
        rig.Node("Screen/Ok").SetActive(false);
        rig.Node("Screen/Ok").SetActive(true);
        // By the release the button is active again but no longer interactable, so the press that
        // began on it must end without a click.
        rig.Get<UiButton>("Screen/Ok").Interactable = false;
        rig.Up(CentreOf(0));
        Assert.Empty(rig.Get<UiProbe>("Probe").Calls);
    }

    /// <summary>
    /// Both lists grow over the whole test and are not cleared between frames. TakesKeys is what
    /// HandleKeys answers, and true keeps the keys from the app; left unset it is false.
    /// </summary>
    private sealed class StubOverlay : IOverlay, IOverlayInput
    {
        public int Layer => 10;
        public bool IsVisible { get; set; }
        public bool TakesKeys { get; init; }
        public int PointerFrames => Pointers.Count;
        public List<OverlayPointer> Pointers { get; } = new();
        public List<InputEvent> Keys { get; } = new();

        public bool HandlePointer(OverlayPointer pointer)
        {
            Pointers.Add(pointer);
            return false;
        }

        public bool HandleKeys(IReadOnlyList<InputEvent> keys)
        {
            Keys.AddRange(keys);
            return TakesKeys;
        }

        public void Draw(IRenderer renderer, FrameClock clock) { }
    }
}
