/*
 * Runs automation scripts against one shared scene and checks what they do to the UI and how they
 * fail. Scene is built from Button rows that each call an operation on the UiProbe, whose Calls
 * list shows which operations ran and with what argument. One test drives a script through to its
 * end and reads the probe, the trace and the list's position. The other gives one bad step a case
 * and checks the ScriptFailure message.
 */
using System.Numerics;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Ui;

namespace Glimmerkin.Tests.Ui;

public class UiCommandsTests
{
    /// <summary>
    /// Rows are 100 px apart and each button is 90 px high, so row 2 spans 210 to 300 px from the
    /// top. The argument is pasted in as raw JSON: a number goes in bare, a string must bring its
    /// own quotes, and extra must start with a comma.
    /// </summary>
    private static string Button(string name, int row, string op, string? arg = null, string extra = "") => $$$"""
        {"name":"{{{name}}}","behaviors":[
          {"type":"RectBox","fields":{"AnchorMin":[0,1],"AnchorMax":[0,1],"OffsetMin":[0,{{{-100 * (row + 1)}}}],"OffsetMax":[300,{{{-100 * row - 10}}}]}},
          {"type":"UiImage"},
          {"type":"UiButton","fields":{"OnClick":[{"target":"Probe","behavior":"UiProbe","op":"{{{op}}}"{{{(arg is null ? "" : ",\"arg\":" + arg)}}} }]{{{extra}}} }}]}
        """;

    /// <summary>
    /// Cover comes after Covered among the children and spans 600 to 700 px from the top, over the
    /// whole of row 6, so it takes the pointer there. Hello and Yo share the operation Say, which
    /// makes that name ambiguous without an argument. The list shows 1000 px of a 3000 px content
    /// on the 2000 px canvas, which leaves room to scroll.
    /// </summary>
    private static readonly string Scene = $$$"""
        {"objects":[
          {"name":"Probe","behaviors":[{"type":"UiProbe","fields":{"Label":"Screen/Label"}}]},
          {"name":"Screen","children":[
            {{{Button("Ok", 0, "Hit")}}},
            {{{Button("StarOne", 1, "Rate", "1")}}},
            {{{Button("StarThree", 2, "Rate", "3")}}},
            {{{Button("Hello", 3, "Say", "\"hi\"")}}},
            {{{Button("Yo", 4, "Say", "\"yo\"")}}},
            {{{Button("Off", 5, "Hit", extra: ",\"Interactable\":false")}}},
            {{{Button("Covered", 6, "Hit")}}},
            {"name":"Cover","behaviors":[{"type":"RectBox","fields":{"AnchorMin":[0,1],"AnchorMax":[0,1],"OffsetMin":[0,-700],"OffsetMax":[300,-600]}},{"type":"UiImage"}]},
            {"name":"Label","behaviors":[
              {"type":"RectBox","fields":{"AnchorMin":[0.5,1],"AnchorMax":[1,1],"OffsetMin":[0,-100],"OffsetMax":[0,0]}},
              {"type":"UiText","fields":{"Text":"Tapped 0"}}]},
            {"name":"List","behaviors":[
              {"type":"RectBox","fields":{"AnchorMin":[0.5,0],"AnchorMax":[1,0.5]}},
              {"type":"ScrollView","fields":{"Content":"Screen/List/Content","Horizontal":false}}],
             "children":[{"name":"Content","behaviors":[{"type":"RectBox","fields":{"AnchorMin":[0,1],"AnchorMax":[1,1],"OffsetMin":[0,-3000],"OffsetMax":[0,0],"Pivot":[0.5,1]}}]}]}
          ]}]}
        """;

    [Fact]
    public void A_script_clicks_checks_texts_drags_scrolls_and_asks_for_a_screenshot()
    {
        using var rig = new UiRig(Scene, new Vector2(1000, 2000));
        // A click finds its button by object name, as Ok and StarOne do, or by bound operation and
        // argument, as "Rate 3" does.
        rig.RunScript("""
            click Ok
            expect text "Tapped 1"
            click Rate 3
            click Say yo
            click StarOne
            drag List 0 -300
            frames 1
            scroll List -1
            screenshot shots/demo.png
            """);
        Assert.Equal(new[] { "Hit", "Rate 3", "Say yo", "Rate 1" }, rig.Get<UiProbe>("Probe").Calls);
        // The trace holds the name of the button that was found, not the words of the script:
        // "Rate 3" is logged as StarThree.
        Assert.Equal(new[] { "Ok", "StarThree", "Yo", "StarOne" }, rig.Runtime.Trace.OfKind("click").Select(e => e.Text("name")));
        // A lower bound is enough here, as the drag of 300 px and the wheel step both act on the
        // position.
        Assert.True(rig.Get<RectBox>("Screen/List/Content").AnchoredPosition.Y > 250);
        var shot = Assert.Single(rig.Runtime.Trace.OfKind("screenshot"));
        // A headless run still logs the request with its file name, but marks it unsaved and
        // writes nothing to disk.
        Assert.Equal(false, shot["saved"]);
        Assert.Equal("shots/demo.png", shot.Text("file"));
        Assert.False(File.Exists("shots/demo.png"));
    }

    /// <summary>
    /// Lines are counted from 1, as the case with Off on the second line shows. Messages are
    /// matched as fragments, so most cases leave out the line prefix.
    /// </summary>
    [Theory]
    [InlineData("click Nope", "script line 1 (click Nope): no live, active, interactable button named or bound to 'Nope'")]
    [InlineData("click Say", "2 buttons match 'Say': Screen/Hello, Screen/Yo")]
    [InlineData("click Rate 4", "no live, active, interactable button named or bound to 'Rate' with argument 4")]
    [InlineData("frames 1\nclick Off", "script line 2 (click Off): no live, active, interactable button named or bound to 'Off' ('Screen/Off' is not interactable)")]
    [InlineData("click Covered", "did not click 'Screen/Covered' (the pointer hit 'Screen/Cover'")]
    [InlineData("expect text Nothing", "no active text shows \"Nothing\" (shown: \"Tapped 0\")")]
    [InlineData("scroll Label -1", "no scroll view under the centre of 'Label' took the wheel")]
    [InlineData("drag Ghost 0 10", "no live, active object named 'Ghost'")]
    [InlineData("drag List x 1", "script line 1 (drag List x 1): DX must be a number, not 'x'")]
    public void A_failing_step_names_its_line_and_what_it_missed(string script, string message)
    {
        using var rig = new UiRig(Scene, new Vector2(1000, 2000));
        var failure = Assert.Throws<ScriptFailure>(() => rig.RunScript(script));
        Assert.Contains(message, failure.Message);
    }
}
