using System.Numerics;
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Tests.Ui;

/// <summary>The focus ring's order comes from where the buttons are, and Shift+Tab from the key event's own modifiers.</summary>
public class FocusOrderTests
{
    // Listed in the file in an order the eye does not read: a row of two at the bottom, one at the
    // top, one in the middle (taller than its neighbour's row, so rows are told by overlap).
    private const string Scene = """
        {"objects":[
          {"name":"Probe","behaviors":[{"type":"UiProbe"}]},
          {"name":"BottomRight","behaviors":[{"type":"RectBox","fields":{"AnchorMin":[0.55,0.05],"AnchorMax":[0.95,0.2]}},{"type":"UiImage"},
            {"type":"UiButton","fields":{"OnClick":[{"target":"Probe","behavior":"UiProbe","op":"Say","arg":"BR"}]}}]},
          {"name":"BottomLeft","behaviors":[{"type":"RectBox","fields":{"AnchorMin":[0.05,0.03],"AnchorMax":[0.45,0.22]}},{"type":"UiImage"},
            {"type":"UiButton","fields":{"OnClick":[{"target":"Probe","behavior":"UiProbe","op":"Say","arg":"BL"}]}}]},
          {"name":"Top","behaviors":[{"type":"RectBox","fields":{"AnchorMin":[0.2,0.8],"AnchorMax":[0.8,0.95]}},{"type":"UiImage"},
            {"type":"UiButton","fields":{"OnClick":[{"target":"Probe","behavior":"UiProbe","op":"Say","arg":"T"}]}}]},
          {"name":"Middle","behaviors":[{"type":"RectBox","fields":{"AnchorMin":[0.2,0.4],"AnchorMax":[0.8,0.6]}},{"type":"UiImage"},
            {"type":"UiButton","fields":{"OnClick":[{"target":"Probe","behavior":"UiProbe","op":"Say","arg":"M"}]}}]}
        ]}
        """;

    private static UiRig Rig()
    {
        var rig = new UiRig(Scene, new Vector2(1000, 2000));
        rig.Frame();
        return rig;
    }

    [Fact]
    public void The_ring_reads_the_layout_top_to_bottom_then_left_to_right_whatever_the_file_order()
    {
        using var rig = Rig();
        Assert.Equal("Top Middle BottomLeft BottomRight", string.Join(" ", rig.Ui.Focus.Entries.Select(e => e.Name)));
        Assert.Equal("Top", rig.Ui.Focus.Focused?.Name);
    }

    // Key events queued between two frames, from the focus on Top; where the focus is after them.
    [Theory]
    [InlineData("Shift↓ Tab↓ Tab↑ Shift↑", "BottomRight")]
    [InlineData("Shift↓ Tab↓ Tab↑ Tab↓ Tab↑ Shift↑", "BottomLeft")]
    [InlineData("Shift↓ Shift↑ Tab↓ Tab↑", "Middle")]
    [InlineData("Tab↓ Tab↑ Shift↓ Shift↑", "Middle")]
    [InlineData("Shift↓ Tab↓ Tab↑ Shift↑ Tab↓ Tab↑", "Top")]
    public void Shift_tab_goes_back_when_shift_was_down_as_tab_went_down(string events, string focused)
    {
        using var rig = Rig();
        var input = rig.Runtime.Input;
        foreach (var e in events.Split(' '))
        {
            var key = e[..^1] == "Shift" ? Key.Shift : Key.Tab;
            if (e.EndsWith('↓')) input.QueueKeyDown(key);
            else input.QueueKeyUp(key);
        }
        rig.Frame();
        Assert.Equal(focused, rig.Ui.Focus.Focused?.Name);
    }

    [Fact]
    public void A_driver_that_heard_the_modifiers_with_the_key_is_taken_at_its_word()
    {
        using var rig = Rig();
        // Shift is not in the queue at all: a driver that knows better says it was down.
        rig.Runtime.Input.QueueKeyDown(Key.Tab, KeyModifiers.Shift);
        rig.Runtime.Input.QueueKeyUp(Key.Tab);
        rig.Frame();
        Assert.Equal("BottomRight", rig.Ui.Focus.Focused?.Name);
    }
}
