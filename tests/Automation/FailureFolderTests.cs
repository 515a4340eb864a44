/*
 * Runs the host in this process with scripts made to fail and reads back what the failure left:
 * the exit code, the error line, the trace and the files in a line-N folder. Run always asks for a
 * trace and so gets the default folder, which is the trace's path plus a suffix. The first test
 * examines the line, tree, tail and screen files of one failure; the others cover --keep-going,
 * clearing between runs, folders that cannot be written, no folder at all and the size caps.
 */
using System.Text.Json;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Host;
using Glimmerkin.Platform.Paint;
using Glimmerkin.Platform.Ui;
using Glimmerkin.Platform.Wiring;

namespace Glimmerkin.Tests.Automation;

/// <summary>
/// A failing script line leaves a folder a person can debug from (the line and why, every live
/// object, the trace's last events, the screen), and --keep-going runs past failing expect lines.
/// </summary>
[Collection("AppStatics")]
public sealed class FailureFolderTests : IDisposable
{
    /// <summary>
    /// The assertions are worked out from these numbers: Every 0.05 is a log line each 3 frames,
    /// the background has more blue than red while the button has more red than blue, and Hidden is
    /// inactive but still a live object.
    /// </summary>
    private const string StartScene = """
        {"objects":[
          {"name":"Camera","behaviors":[{"type":"Camera","fields":{"BackgroundColor":"#204080"}}]},
          {"name":"Probe","behaviors":[{"type":"HostProbe","fields":{"Every":0.05}}]},
          {"name":"Screen","behaviors":[{"type":"RectBox"}],"children":[
            {"name":"Go","behaviors":[
              {"type":"RectBox","fields":{"AnchorMin":[0.1,0.1],"AnchorMax":[0.5,0.2]}},
              {"type":"UiImage","fields":{"Tint":"#e03030"}},
              {"type":"UiButton","fields":{"Interactable":false}}]},
            {"name":"Label","behaviors":[
              {"type":"RectBox","fields":{"AnchorMin":[0.1,0.5],"AnchorMax":[0.9,0.6]}},
              {"type":"UiText","fields":{"Text":"Hello failure","FontSize":60}}]},
            {"name":"Hidden","active":false}]}]}
        """;

    private static readonly IHostModule[] Ui = [new UiModule()];

    /// <summary>
    /// Pictures gives these windowless runs a renderer that paints pixels, so the screen file can
    /// be checked by colour.
    /// </summary>
    private readonly TempApp _app = new(("Start", StartScene), ("Other", """{"objects":[{"name":"Elsewhere"}]}"""))
    {
        Pictures = canvas => new SoftwareRenderer(canvas),
    };

    public void Dispose() => _app.Dispose();

    private string DefaultFolder => _app.TracePath + HostOptions.FailureFolderSuffix;

    /// <summary>
    /// A second call within one test uses the same install, script name and trace path, so it meets
    /// whatever the earlier run left in the failure folder.
    /// </summary>
    private (int Exit, string Out, string Err) Run(string script, params string[] extra) =>
        _app.RunHere(null, Ui, ["--script", _app.Write("s.txt", script), "--trace", _app.TracePath, .. extra]);

    [Fact]
    public void A_failing_expect_leaves_the_line_the_live_objects_the_last_200_events_and_the_screen_beside_the_trace()
    {
        // The probe logs every 3 frames: far more than 200 events before line 2.
        var (exit, _, err) = Run("wait 12\nexpect scene Other");

        Assert.Equal(GuideHost.ExitScriptFailed, exit);
        var folder = Path.Combine(DefaultFolder, "line-2");
        Assert.Equal($"script line 2 (expect scene Other): expected scene 'Other', but 'Start' is shown (failure folder: {folder})", err.Trim());

        var line = File.ReadAllText(Path.Combine(folder, FailureFolder.LineFile));
        Assert.Contains("script line 2: expect scene Other\n", line);
        Assert.Contains("why: expected scene 'Other', but 'Start' is shown\n", line);
        Assert.Contains("the script stopped here", line);

        using var tree = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, FailureFolder.TreeFile)));
        var objects = tree.RootElement.GetProperty("objects").EnumerateArray().ToDictionary(o => o.GetProperty("path").GetString()!);
        // Paths come in scene order, parents before children, and the inactive Hidden is among
        // them.
        Assert.Equal(["Camera", "Probe", "Screen", "Screen/Go", "Screen/Label", "Screen/Hidden"], objects.Keys);
        Assert.Equal(6, tree.RootElement.GetProperty("live").GetInt32());
        Assert.Equal("Start", tree.RootElement.GetProperty("scene").GetString());
        var go = objects["Screen/Go"];
        Assert.True(go.GetProperty("active").GetBoolean());
        Assert.False(go.GetProperty("interactable").GetBoolean());
        var rect = go.GetProperty("rect");
        // Anchors count from the bottom, the written rect from the top of the 1080 by 1920 canvas:
        // x is 0.1 * 1080 = 108, width 0.4 * 1080 = 432, height 0.1 * 1920 = 192, and y is 1920 -
        // 0.2 * 1920 = 1536.
        Assert.Equal((108.0, 1536.0, 432.0, 192.0),
            (rect.GetProperty("x").GetDouble(), rect.GetProperty("y").GetDouble(), rect.GetProperty("width").GetDouble(), rect.GetProperty("height").GetDouble()));
        Assert.Equal("Hello failure", objects["Screen/Label"].GetProperty("text").GetString());
        // A label has no button, so the property is absent rather than false.
        Assert.False(objects["Screen/Label"].TryGetProperty("interactable", out _));
        Assert.False(objects["Screen/Hidden"].GetProperty("active").GetBoolean());
        Assert.False(objects["Screen/Hidden"].GetProperty("activeInTree").GetBoolean());

        // The tail is the trace's own last 200 lines before the failure, as the file has them.
        var trace = File.ReadAllLines(_app.TracePath);
        var failed = Array.FindIndex(trace, l => l.Contains("\"kind\":\"script-failed\""));
        Assert.True(failed > 200, $"only {failed} events came before the failure");
        // The wait of 720 frames with a log line every 3 gives about 240 events, enough for a full
        // tail of 200. The slice ends just before the script-failed event itself.
        Assert.Equal(trace[(failed - 200)..failed], File.ReadAllLines(Path.Combine(folder, FailureFolder.TailFile)));

        using var canvas = new SoftwareRenderer(new Platform.Render.PictureSpec(new(1080, 1920), null, Path.Combine(_app.Assets, "fonts", "DejaVuSans.ttf")));
        var screen = canvas.ReadPng(Path.Combine(folder, FailureFolder.ScreenFile));
        Assert.Equal((1080, 1920), (screen.Width, screen.Height));
        // The first pixel, in the top left corner, lies outside the button and the label and so
        // shows the camera's background.
        Assert.Equal([0x20, 0x40, 0x80], screen.Rgba[..3]);
        // The button's red, dimmed as a button that takes no press is drawn.
        var at = (1600 * 1080 + 300) * 4;
        // Pixels are four bytes each, row by row, and the point 300, 1600 lies inside the button,
        // which spans 108 to 540 across and 1536 to 1728 down. Dimming changes the exact shade, so
        // the test asks for more red than blue, which the background (0x20 red, 0x80 blue) cannot
        // give.
        Assert.True(screen.Rgba[at] > screen.Rgba[at + 2], $"no button drawn at 300, 1600: {screen.Rgba[at]}, {screen.Rgba[at + 1]}, {screen.Rgba[at + 2]}");

        using var traced = JsonDocument.Parse(trace[failed]);
        Assert.Equal(2, traced.RootElement.GetProperty("line").GetInt32());
        Assert.Equal(folder, traced.RootElement.GetProperty("folder").GetString());
        Assert.False(traced.RootElement.GetProperty("goesOn").GetBoolean());
    }

    /// <summary>
    /// A row holds whether --keep-going is given, the script, the lines that fail and whether the
    /// last line is reached. The closing pref step is a marker: it leaves a pref event in the trace
    /// just when the script gets that far.
    /// </summary>
    public static TheoryData<bool, string, int[], bool> KeepGoingCases => new()
    {
        // Each failed expect line is told and passed over; the script runs to its end.
        { true, "expect scene Other\nexpect scene Start\nexpect text Nope\npref int AFTER 1", [1, 3], true },
        // A step that is no expectation still stops the script.
        { true, "expect scene Other\nclick Nope\npref int AFTER 1", [1, 2], false },
        // Without --keep-going the first failure ends the script, as always.
        { false, "expect scene Other\nexpect text Nope\npref int AFTER 1", [1], false },
    };

    [Theory]
    [MemberData(nameof(KeepGoingCases))]
    public void Keep_going_reports_each_failed_expect_line_in_one_line_and_a_folder_and_ends_with_exit_one(bool keepGoing, string script, int[] failing, bool wentToTheEnd)
    {
        var (exit, _, err) = Run(script, keepGoing ? ["--keep-going"] : []);

        Assert.Equal(GuideHost.ExitScriptFailed, exit);
        var told = err.Trim().Split('\n');
        Assert.Equal(failing.Length, told.Length);
        for (var i = 0; i < failing.Length; i++)
        {
            Assert.StartsWith($"script line {failing[i]} (", told[i]);
            Assert.EndsWith($"(failure folder: {Path.Combine(DefaultFolder, $"line-{failing[i]}")})", told[i]);
            Assert.True(File.Exists(Path.Combine(DefaultFolder, $"line-{failing[i]}", FailureFolder.ScreenFile)));
        }
        // The file system promises no order, so the names are sorted; as text this matches the
        // line order while the numbers have one digit.
        Assert.Equal(failing.Select(n => $"line-{n}"), Directory.GetDirectories(DefaultFolder).Select(Path.GetFileName).Order());

        var traced = _app.ReadTrace().Where(e => e.GetProperty("kind").GetString() == "script-failed").ToList();
        Assert.Equal(failing, traced.Select(e => e.GetProperty("line").GetInt32()));
        // A failure that stops the script is the last one and has goesOn false. The first row
        // passes over both its failures, the second 2 - 1 = 1 and the third 1 - 1 = 0.
        var passedOver = keepGoing && wentToTheEnd ? failing.Length : failing.Length - 1;
        Assert.Equal(passedOver, traced.Count(e => e.GetProperty("goesOn").GetBoolean()));
        Assert.Equal(wentToTheEnd, _app.ReadTrace().Any(e => e.GetProperty("kind").GetString() == "pref"));
    }

    [Fact]
    public void A_passing_run_writes_no_folder_and_a_later_run_clears_only_the_failures_an_earlier_one_left()
    {
        Assert.Equal(GuideHost.ExitOk, Run("expect scene Start").Exit);
        Assert.False(Directory.Exists(DefaultFolder));

        Assert.Equal(GuideHost.ExitScriptFailed, Run("expect scene Other").Exit);
        var earlier = Path.Combine(DefaultFolder, "line-1");
        Assert.True(File.Exists(Path.Combine(earlier, FailureFolder.LineFile)));
        // Two files the host did not write: a note beside the failures, and one in a folder that
        // merely has a failure folder's name. Both must outlive the clearing.
        var notes = _app.Write(Path.Combine(DefaultFolder, "notes.txt"), "mine");
        var kept = _app.Write(Path.Combine(DefaultFolder, "line-7", "mine.txt"), "mine");

        // Clearing must happen in a run with no failure of its own too, or the old line-1 would
        // look like its result.
        Assert.Equal(GuideHost.ExitOk, Run("expect scene Start").Exit);
        Assert.False(Directory.Exists(earlier));
        Assert.True(File.Exists(notes));
        Assert.True(File.Exists(kept));
    }

    [Theory]
    [InlineData("a-file-in-the-way", "could not be written")]
    [InlineData("line-folder-links-out", "line-1 is a link that leads out of the failure folder")]
    public void A_failure_folder_that_cannot_be_written_is_one_log_line_and_the_failure_stands(string fault, string fragment)
    {
        // In the link case, a write that followed line-1 would land here, so this folder must
        // still be empty at the end.
        var outside = Directory.CreateDirectory(Path.Combine(_app.Root, "outside")).FullName;
        string folder;
        if (fault == "a-file-in-the-way")
        {
            // A plain file stands where the parent folder would have to be, so no folder can be
            // made below it.
            folder = Path.Combine(_app.Write("plain", ""), "failures");
        }
        else
        {
            folder = Directory.CreateDirectory(Path.Combine(_app.Root, "failures")).FullName;
            Directory.CreateSymbolicLink(Path.Combine(folder, "line-1"), outside);
        }

        var (exit, _, err) = Run("expect scene Other", "--failure-dir", folder);

        Assert.Equal(GuideHost.ExitScriptFailed, exit);
        // The message ends with the reason and names no folder, since none was kept. The cause
        // goes to the log instead, and the trace's folder value is null.
        Assert.Equal("script line 1 (expect scene Other): expected scene 'Other', but 'Start' is shown", err.Trim());
        var said = _app.ReadTrace().Where(e => e.GetProperty("kind").GetString() == "log")
            .Select(e => e.GetProperty("text").GetString()!).Where(t => t.Contains("failure folder")).ToList();
        Assert.Contains(fragment, Assert.Single(said));
        Assert.Empty(Directory.EnumerateFileSystemEntries(outside));
        Assert.Null(_app.ReadTrace().Single(e => e.GetProperty("kind").GetString() == "script-failed").GetProperty("folder").GetString());
    }

    [Fact]
    public void Without_a_trace_or_a_failure_dir_the_line_says_no_folder_was_kept()
    {
        // Calls the host directly, because Run would add --trace and with it a default folder.
        var (exit, _, err) = _app.RunHere(null, Ui, "--script", _app.Write("s.txt", "expect scene Other"));

        Assert.Equal(GuideHost.ExitScriptFailed, exit);
        Assert.EndsWith("(no failure folder: give --trace or --failure-dir to keep one)", err.Trim());
    }

    [Fact]
    public void The_tree_lists_at_most_its_cap_of_objects_and_cuts_long_texts()
    {
        // Together with Long and Many, these children make MaxObjects + 52 live objects.
        var many = string.Join(",", Enumerable.Range(0, FailureFolder.MaxObjects + 50).Select(i => $$"""{"name":"N{{i}}"}"""));
        var text = new string('x', FailureFolder.MaxTextLength + 500);
        // Three dollar signs make three braces the mark for an inserted value, so the JSON's own
        // double braces stay literal.
        using var app = new TempApp(("Start", $$$"""
            {"objects":[
              {"name":"Long","behaviors":[{"type":"RectBox"},{"type":"UiText","fields":{"Text":"{{{text}}}"}}]},
              {"name":"Many","children":[{{{many}}}]}]}
            """));

        app.RunHere(null, Ui, "--script", app.Write("s.txt", "expect scene Other"), "--trace", app.TracePath);

        using var tree = JsonDocument.Parse(File.ReadAllText(Path.Combine(app.TracePath + HostOptions.FailureFolderSuffix, "line-1", FailureFolder.TreeFile)));
        var root = tree.RootElement;
        // The live count takes in everything while the list stops at the cap. Long comes first in
        // the scene, so it is listed and shows the cut, with the ellipsis added beyond the text
        // limit.
        Assert.Equal(FailureFolder.MaxObjects + 52, root.GetProperty("live").GetInt32());
        Assert.Equal(FailureFolder.MaxObjects, root.GetProperty("listed").GetInt32());
        Assert.Equal(FailureFolder.MaxObjects, root.GetProperty("objects").GetArrayLength());
        Assert.Equal(new string('x', FailureFolder.MaxTextLength) + "…", root.GetProperty("objects")[0].GetProperty("text").GetString());
    }
}
