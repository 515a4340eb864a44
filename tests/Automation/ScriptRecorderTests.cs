using Glimmerkin.Platform.Automation;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Automation;

/// <summary>
/// The recorder's script: words a line reads back as they were, waits reckoned as a replay runs,
/// amounts that add up, the end of the run, and the file that is kept whole as it grows.
/// </summary>
public sealed class ScriptRecorderTests
{
    private static ReplayStep Step(params string[] words) => new(words, 2);

    /// <summary>The lines after the opening, the way a test reads them.</summary>
    private static string Body(ScriptRecorder recorder) => string.Join(" | ", recorder.Text.TrimEnd('\n').Split('\n').Where(l => !l.StartsWith('#')));

    [Theory]
    [InlineData("plain")]
    [InlineData("two words")]
    [InlineData("")]
    [InlineData("say \"hi\"")]
    [InlineData("back\\slash and \\\" both")]
    [InlineData("#not a comment")]
    [InlineData("tab\there")]
    [InlineData("ünïcödé ✓")]
    [InlineData("trailing\\")]
    public void A_quoted_word_reads_back_as_it_was(string word)
    {
        var line = ScriptLine.Tokenize(1, ScriptLine.Join(["pref", "text", word, "x"]))!;
        Assert.Equal(["text", word, "x"], line.Args);
        // A word that needs nothing is written as it is.
        if (word == "plain") Assert.Equal("pref text plain x", ScriptLine.Join(["pref", "text", word, "x"]));
    }

    [Theory]
    [InlineData("two\nlines")]
    [InlineData("carriage\rreturn")]
    public void A_line_break_cannot_be_quoted(string word)
    {
        Assert.False(ScriptLine.CanHold(word));
        Assert.Throws<ArgumentException>(() => ScriptLine.Quote(word));
    }

    [Fact]
    public void Each_wait_brings_the_replay_to_the_frame_before_the_one_the_step_acted_in()
    {
        var recorder = new ScriptRecorder(new ScriptSink(), []);
        // A click whose press was in the frame at 1.0 s: the replay begins it one frame before.
        recorder.Add(Step("click", "A"), 1.0);
        // The click took two frames of the replay: the wait counts from their end.
        recorder.Add(Step("key", "Tab"), 1.5);
        recorder.Add(new ReplayStep(["drag", "View", "0", "-300"], 12), 3.0);
        // Within the drag's twelve frames: no wait, the step follows at once.
        recorder.Add(Step("click", "B"), 3.1);

        Assert.Equal("wait 0.98 | click A | wait 0.47 | key Tab | wait 1.45 | drag View 0 -300 | click B", Body(recorder));
    }

    [Fact]
    public void Waits_rounded_to_hundredths_do_not_drift_over_a_long_run()
    {
        var recorder = new ScriptRecorder(new ScriptSink(), []);
        // A key every 1.23456 s for an hour and a half.
        const double every = 1.23456;
        for (var i = 1; i <= 4000; i++) recorder.Add(Step("key", "Tab"), i * every);

        // Play the waits back as a replay does: each ends on the first 1/60 s frame that reaches it.
        double replayAt = 0;
        var frame = ScriptRecorder.ReplayFrame;
        foreach (var line in recorder.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.StartsWith("wait ", StringComparison.Ordinal))
                replayAt += Math.Ceiling(double.Parse(line[5..], System.Globalization.CultureInfo.InvariantCulture) / frame - 1e-6) * frame;
            else replayAt += 2 * frame;
        }
        // The last key went down in its frame within a frame of the person's.
        Assert.InRange(replayAt - 2 * frame + frame, 4000 * every - frame, 4000 * every + frame);
    }

    [Fact]
    public void A_step_moved_later_while_it_is_the_last_takes_its_wait_again_and_one_followed_stays()
    {
        var recorder = new ScriptRecorder(new ScriptSink(), []);
        recorder.Add(Step("click", "A"), 1.0);
        var enter = recorder.Add(Step("key", "Enter"), 2.0);
        // The key was held: it pressed as it came up, 0.3 s on.
        recorder.Retime(enter, 2.3);
        var tab = recorder.Add(Step("key", "Tab"), 3.0);
        recorder.Add(Step("click", "B"), 3.05);
        recorder.Retime(tab, 3.2);

        Assert.Equal("wait 0.98 | click A | wait 1.27 | key Enter | wait 0.65 | key Tab | wait 0.02 | click B", Body(recorder));
    }

    [Theory]
    [InlineData(new[] { 1.0, 1.1, 1.3 }, new[] { -1.0, -1, -2 }, "wait 0.98 | scroll View -4")]
    [InlineData(new[] { 1.0, 1.4 }, new[] { -1.0, -1 }, "wait 0.98 | scroll View -1 | wait 0.38 | scroll View -1")]
    // Turned back: two steps, which never add up to a turn of nothing.
    [InlineData(new[] { 1.0, 1.1 }, new[] { -1.0, 1 }, "wait 0.98 | scroll View -1 | wait 0.08 | scroll View 1")]
    public void Wheel_turns_in_one_go_are_one_step(double[] times, double[] notches, string body)
    {
        var recorder = new ScriptRecorder(new ScriptSink(), []);
        for (var i = 0; i < times.Length; i++)
            recorder.Add(new ReplayStep(["scroll", "View", ScriptRecorder.Amount(notches[i])], 1), times[i], addsUp: true);
        Assert.Equal(body, Body(recorder));
    }

    [Fact]
    public void Another_step_between_two_turns_keeps_them_apart()
    {
        var recorder = new ScriptRecorder(new ScriptSink(), []);
        recorder.Add(new ReplayStep(["scroll", "View", "-1"], 1), 1.0, addsUp: true);
        recorder.Add(Step("key", "Tab"), 1.05);
        recorder.Add(new ReplayStep(["scroll", "View", "-1"], 1), 1.1, addsUp: true);
        Assert.Equal("wait 0.98 | scroll View -1 | wait 0.03 | key Tab | wait 0.02 | scroll View -1", Body(recorder));
    }

    [Theory]
    // The window closed 10 s in: the replay runs as long.
    [InlineData(10.0, false, "wait 0.98 | click A | wait 8.98")]
    // The app quit by itself a while after the last step: the replay waits past the quit, which ends it.
    [InlineData(6.0, true, "wait 0.98 | click A | wait 5.98")]
    // The last step made it quit: nothing may follow it, or the replay would call the script cut short.
    [InlineData(1.05, true, "wait 0.98 | click A")]
    public void The_end_of_the_run_ends_the_script(double endedAt, bool quit, string body)
    {
        var sink = new ScriptSink();
        var recorder = new ScriptRecorder(sink, ["# opening"]);
        recorder.Begin();
        recorder.Add(Step("click", "A"), 1.0);
        recorder.Finish(endedAt, quit);
        recorder.Add(Step("click", "B"), endedAt + 1);

        Assert.Equal(body, Body(recorder));
        Assert.StartsWith("# opening\n", sink.Last);
        Assert.Equal([false, false, true], sink.Writes.Select(w => w.Final));
    }

    [Fact]
    public void Every_write_is_the_whole_script_so_far()
    {
        var sink = new ScriptSink();
        var recorder = new ScriptRecorder(sink, ["# opening", "pref int GDPRKEYBEN 1"]);
        recorder.Begin();
        recorder.Add(Step("click", "A"), 1.0);
        recorder.Note("a click on X, which no click step names alone");
        recorder.Add(Step("back"), 2.0);

        Assert.Equal(
        [
            "# opening\npref int GDPRKEYBEN 1\n",
            "# opening\npref int GDPRKEYBEN 1\nwait 0.98\nclick A\n",
            "# opening\npref int GDPRKEYBEN 1\nwait 0.98\nclick A\n# a click on X, which no click step names alone\n",
            "# opening\npref int GDPRKEYBEN 1\nwait 0.98\nclick A\n# a click on X, which no click step names alone\nwait 0.97\nback\n",
        ], sink.Writes.Select(w => w.Script));
        Assert.Equal(2, recorder.Steps);
    }

    [Fact]
    public void A_script_that_has_grown_to_what_a_script_may_hold_takes_no_more_steps()
    {
        var sink = new ScriptSink();
        var log = new List<string>();
        var big = "# " + new string('x', (int)ScriptRecorder.MaxBytes - 60);
        var recorder = new ScriptRecorder(sink, [big], log.Add);
        recorder.Begin();
        recorder.Add(Step("click", "A"), 1.0);
        recorder.Add(Step("click", "B"), 2.0);
        recorder.Finish(3.0, quit: false);

        Assert.Equal(0, recorder.Steps);
        Assert.True(System.Text.Encoding.UTF8.GetByteCount(sink.Last) <= ScriptRecorder.MaxBytes);
        Assert.Equal("The recording is full (1024 KiB, the most a script may hold); what is done from now on is not recorded.", Assert.Single(log));
    }

    [Fact]
    public void The_file_is_replaced_whole_at_each_write_and_a_failed_write_is_told_once()
    {
        using var temp = new TempFolder();
        var path = ScriptFile.Check(temp.PathOf("sub/run.txt"));
        var log = new List<string>();
        var file = new ScriptFile(path, log.Add);

        file.Write("wait 1\n", final: false);
        file.Write("wait 1\nback\n", final: true);
        Assert.Equal("wait 1\nback\n", File.ReadAllText(path));
        Assert.Equal(["run.txt"], Directory.GetFiles(temp.PathOf("sub")).Select(Path.GetFileName));

        // The folder gone from under it: each write fails, one line says so, the file goes on trying.
        Directory.Delete(temp.PathOf("sub"), recursive: true);
        file.Write("wait 2\n", final: false);
        file.Write("wait 3\n", final: false);
        Assert.NotNull(file.Failure);
        Assert.Single(log);
        Assert.StartsWith($"The recording {path} could not be written (", log[0]);
        Directory.CreateDirectory(temp.PathOf("sub"));
        file.Write("wait 4\n", final: true);
        Assert.Null(file.Failure);
        Assert.Equal("wait 4\n", File.ReadAllText(path));
    }

    [Theory]
    [InlineData("folder", "it is a folder, not a plain file")]
    [InlineData("device", "it is a character device, not a plain file")]
    [InlineData("no-new-files", "")]
    public void A_file_that_cannot_take_the_script_is_refused_before_anything_is_written(string kind, string reason)
    {
        using var temp = new TempFolder();
        var path = kind switch
        {
            "folder" => temp.Root,
            "device" => "/dev/null",
            // Nobody may make files in /proc, root included.
            _ => "/proc/recorded.txt",
        };
        var e = Assert.ThrowsAny<Exception>(() => ScriptFile.Check(path));
        Assert.True(e is IOException or UnauthorizedAccessException, e.ToString());
        Assert.Contains(reason, e.Message);
    }
}
