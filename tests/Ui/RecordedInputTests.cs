using System.Globalization;
using System.Numerics;
using System.Text;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Ui;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Ui;

/// <summary>
/// What a person does to the UI, recorded as script steps: each click names its button so that
/// the step finds that button again, and a recorded session replayed on a fresh run does what
/// the person did, frame for frame or nearly.
/// </summary>
public class RecordedInputTests
{
    private static readonly Vector2 Canvas = new(1000, 2000);

    /// <summary>A run of <paramref name="scene"/> whose UI records into the returned sink.</summary>
    private static (UiRig Rig, ScriptRecorder Recorder, ScriptSink Sink) Recording(string scene)
    {
        var rig = new UiRig(scene, Canvas);
        var sink = new ScriptSink();
        var recorder = new ScriptRecorder(sink, ["# recorded by a test"]);
        rig.Ui.RecordInto(recorder);
        recorder.Begin();
        rig.Frame();
        return (rig, recorder, sink);
    }

    private static List<string> Calls(UiRig rig) => rig.Get<UiProbe>("Probe").Calls;

    /// <summary>
    /// Buttons stacked down the canvas, each written "Parent/Name=Op(arg)" (the parent is optional),
    /// each calling the probe.
    /// </summary>
    private static string Buttons(string written)
    {
        var objects = new StringBuilder("""{"objects":[{"name":"Probe","behaviors":[{"type":"UiProbe"}]}""");
        var list = written.Split("; ");
        for (var i = 0; i < list.Length; i++)
        {
            var (path, call) = (list[i][..list[i].IndexOf('=')], list[i][(list[i].IndexOf('=') + 1)..]);
            var op = call.Contains('(') ? call[..call.IndexOf('(')] : call;
            var arg = call.Contains('(') ? call[(call.IndexOf('(') + 1)..^1] : null;
            var argJson = arg is null ? "" : int.TryParse(arg, out var n) ? $",\"arg\":{n}" : $",\"arg\":\"{arg}\"";
            var name = path.Contains('/') ? path[(path.IndexOf('/') + 1)..] : path;
            var top = 1 - 0.1 * i;
            string Anchor(double y) => y.ToString(CultureInfo.InvariantCulture);
            var box = "{\"type\":\"RectBox\",\"fields\":{\"AnchorMin\":[0.1," + Anchor(top - 0.08) + "],\"AnchorMax\":[0.9," + Anchor(top) + "]}}";
            var button = "{\"name\":\"" + name + "\",\"behaviors\":[" + box + ",{\"type\":\"UiImage\"},{\"type\":\"UiButton\",\"fields\":{\"OnClick\":["
                + "{\"target\":\"Probe\",\"behavior\":\"UiProbe\",\"op\":\"" + op + "\"" + argJson + "}]}}]}";
            objects.Append(',').Append(path.Contains('/')
                ? "{\"name\":\"" + path[..path.IndexOf('/')] + "\",\"behaviors\":[{\"type\":\"RectBox\"}],\"children\":[" + button + "]}"
                : button);
        }
        return objects.Append("]}").ToString();
    }

    [Theory]
    // Its object's name, when no other button answers to it.
    [InlineData("Go=Hit; Other=Say(x)", 0, "click Go")]
    // A shared name: the operation it is bound to, with its argument where it has one.
    [InlineData("Left/Twin=Hit; Right/Twin=Say(x)", 0, "click Hit")]
    [InlineData("Left/Twin=Hit; Right/Twin=Say(x)", 1, "click Say x")]
    [InlineData("Left/Twin=Rate(3); Right/Twin=Rate(4)", 1, "click Rate 4")]
    // Its name is another button's operation: "click Hit" would find both.
    [InlineData("Hit=Say(a); Other=Hit", 0, "click Say a")]
    // Name, operation and argument all shared: its path.
    [InlineData("Left/Twin=Say(a); Right/Twin=Say(a)", 1, "click Right/Twin")]
    // A name with a space is quoted, and the step reads it back.
    [InlineData("Two words=Say(a b)", 0, "click \"Two words\"")]
    public void A_click_is_named_so_that_the_step_finds_that_button_again(string buttons, int clicked, string line)
    {
        var scene = Buttons(buttons);
        var (rig, recorder, _) = Recording(scene);
        using (rig)
        {
            var node = rig.Runtime.FindAll<UiButton>().ElementAt(clicked).Node;
            var at = UiLayout.CanvasRectOf(node).Center;
            rig.Down(at);
            rig.Runtime.Input.QueuePointerUp(at);
            rig.Frame();
            Assert.Single(Calls(rig));

            var recorded = recorder.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries)[1..].Where(l => !l.StartsWith("wait ", StringComparison.Ordinal));
            Assert.Equal([line], recorded);

            using var replay = new UiRig(scene, Canvas);
            replay.RunScript(recorder.Text);
            Assert.Equal(Calls(rig), Calls(replay));
        }
    }

    /// <summary>Two buttons side by side at the top, and a scroll view (content 3000 high, no inertia) over the lower half.</summary>
    private const string Session = InputEventTests.Scene;

    [Fact]
    public void A_recorded_session_replayed_on_a_fresh_run_does_what_the_person_did_within_a_frame()
    {
        var (rig, recorder, sink) = Recording(Session);
        using var _ = rig;
        var input = rig.Runtime.Input;
        var onA = new Vector2(200, 100);
        var onB = new Vector2(700, 100);
        var inView = new Vector2(500, 1500);

        // A tap on A, pressed and let go between two frames.
        rig.Frames(30);
        input.QueuePointerDown(onA);
        input.QueuePointerUp(onA);
        rig.Frame();
        // Tab to B and Enter held a while: a keyboard press, not a click of the pointer.
        rig.RunFor(0.7);
        input.QueueKeyDown(Key.Tab);
        rig.Frame();
        input.QueueKeyUp(Key.Tab);
        rig.Frames(10);
        input.QueueKeyDown(Key.Enter);
        rig.Frames(8);
        input.QueueKeyUp(Key.Enter);
        rig.Frame();
        // A drag up the view over fifteen frames.
        rig.RunFor(1);
        rig.Down(inView);
        for (var i = 1; i <= 15; i++) rig.Move(inView - new Vector2(0, 20 * i));
        input.QueuePointerUp(inView - new Vector2(0, 300));
        rig.Frame();
        // Three notches of the wheel, one a frame.
        rig.RunFor(0.5);
        input.QueuePointerMove(inView);
        for (var i = 0; i < 3; i++)
        {
            input.QueueWheel(new Vector2(0, -1));
            rig.Frame();
        }
        // Shift+Tab back to A, then the pointer on B, then the back key.
        rig.RunFor(0.3);
        input.QueueKeyDown(Key.Shift);
        input.QueueKeyDown(Key.Tab);
        input.QueueKeyUp(Key.Tab);
        input.QueueKeyUp(Key.Shift);
        rig.Frame();
        rig.RunFor(0.4);
        input.QueuePointerDown(onB);
        rig.Frames(5);
        input.QueuePointerUp(onB);
        rig.Frame();
        rig.RunFor(0.2);
        input.QueueKeyDown(Key.Escape);
        input.QueueKeyUp(Key.Escape);
        rig.Frame();
        rig.RunFor(1);
        recorder.Finish(rig.Now, quit: false);

        Assert.Equal(["click A", "key Tab", "key Enter", "drag View 0 -300", "scroll View -3", "key Shift+Tab", "click B", "back"],
            ScriptSink.Steps(sink.Last));
        Assert.True(sink.Writes[^1].Final);

        using var replay = new UiRig(Session, Canvas);
        replay.RunScript(sink.Last);
        Assert.Equal(["Say A", "Say B", "Say B"], Calls(rig));
        Assert.Equal(Calls(rig), Calls(replay));
        // Each click in the frame of the person's, or the next.
        var frame = ScriptRecorder.ReplayFrame;
        var times = rig.Events("click").Select(e => e.T).ToList();
        var again = replay.Events("click").Select(e => e.T).ToList();
        Assert.Equal(times.Count, again.Count);
        for (var i = 0; i < times.Count; i++) Assert.InRange(again[i], times[i] - frame / 2, times[i] + 1.5 * frame);
        Assert.Equal(rig.Events("focus-ring").Select(e => e.Text("name")), replay.Events("focus-ring").Select(e => e.Text("name")));
        // The drag is done again in even moves: the view follows from where the pointer passed the
        // drag threshold, so it may end up to one such move from where the person left it.
        Assert.Equal(rig.Get<RectBox>("View/Port/Content").AnchoredPosition.Y, replay.Get<RectBox>("View/Port/Content").AnchoredPosition.Y, 300f / 10 + 1);
        // The replay ends when the person's run did.
        Assert.InRange(replay.Now, rig.Now - frame, rig.Now + frame);
    }

    [Fact]
    public void The_hosts_focus_going_and_coming_back_is_recorded_and_a_tap_on_nothing_is_not()
    {
        var (rig, _, sink) = Recording(Session);
        using var __ = rig;
        rig.Runtime.SetFocus(false);
        rig.Frames(10);
        rig.Runtime.SetFocus(true);
        rig.Frame();
        // A tap on no button, and a press that wandered and came back: nothing to do again.
        rig.Down(new Vector2(450, 700));
        rig.Runtime.Input.QueuePointerUp(new Vector2(450, 700));
        rig.Frame();
        rig.Down(new Vector2(450, 700));
        rig.Move(new Vector2(450, 400));
        rig.Runtime.Input.QueuePointerUp(new Vector2(452, 702));
        rig.Frame();

        Assert.Equal(["focus lost", "focus gained"], ScriptSink.Steps(sink.Last));
    }
}
