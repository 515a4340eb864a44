using System.Diagnostics;
using System.Text.Json;
using Glimmerkin.Tests.Automation;
using Glimmerkin.Tests.EndToEnd;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Window;

/// <summary>
/// The shipped app in a real window, recording with --record while the X server's own input
/// (xdotool) clicks, drags, turns the wheel and types, as a person would; then the recorded
/// script replayed headless with the same options reaches the same screens with the same kinds
/// of effect.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RecordedWindowRunTests(DisplayHolder holder) : IDisposable
{
    // The phone's window opens at 540 × 960 and shows the 1080 × 1920 canvas at half its size:
    // these are the canvas centres, from the scene files' anchors, halved.
    private static readonly (int X, int Y) AdClose = (491, 49);
    private static readonly (int X, int Y) NextButton = (400, 893);
    private static readonly (int X, int Y) TipText = (270, 700);
    private static readonly (int X, int Y) AcceptButton = (270, 869);
    // The share sheet's first target, Messages.
    private static readonly (int X, int Y) FirstTarget = (270, 612);

    private readonly TempFolder _temp = new("glimmerkin-recorded-");
    private readonly GuideRun _guide = new();

    public void Dispose()
    {
        _guide.Dispose();
        _temp.Dispose();
    }

    /// <summary>The app in its window, recording to <see cref="Recording"/>, and the X tools acting on it.</summary>
    private sealed class WindowedApp : IDisposable
    {
        private readonly Process _process;
        private readonly Task<string> _out;
        private readonly Task<string> _err;

        public WindowedApp(string display, string recording, string trace, params string[] args)
        {
            Recording = recording;
            Trace = trace;
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in (string[])[TempApp.BuiltAppDll(), "--record", recording, "--trace", trace, .. args]) start.ArgumentList.Add(a);
            start.Environment["DISPLAY"] = display;
            _process = Process.Start(start)!;
            _out = _process.StandardOutput.ReadToEndAsync();
            _err = _process.StandardError.ReadToEndAsync();
            Id = XTools.Run("xdotool", "search", "--sync", "--pid", _process.Id.ToString(), "--name", "Glimmerkin Guide").Trim().Split('\n')[0];
        }

        public string Recording { get; }
        public string Trace { get; }
        public string Id { get; }

        public void Do(params string[] args) => XTools.Run("xdotool", args);

        public void Click((int X, int Y) at) => Do("mousemove", "--sync", "--window", Id, $"{at.X}", $"{at.Y}", "click", "1");

        /// <summary>Until the trace holds <paramref name="count"/> lines with <paramref name="fragment"/> (a bounded wait on the other process).</summary>
        public void AwaitTrace(string fragment, int count = 1)
        {
            using var tail = new TraceTail(Trace, fragment);
            Await(() => tail.Count() >= count, $"{count} trace lines with {fragment}");
        }

        /// <summary>Until the recorded script, as it stands, holds <paramref name="step"/>.</summary>
        public void AwaitRecorded(string step) =>
            Await(() => File.Exists(Recording) && File.ReadAllText(Recording).Contains("\n" + step + "\n", StringComparison.Ordinal), $"the recording to hold '{step}'");

        private void Await(Func<bool> condition, string what)
        {
            var watch = Stopwatch.StartNew();
            while (!condition())
            {
                if (_process.HasExited) throw new InvalidOperationException($"the app exited ({_process.ExitCode}) before {what}: {_err.Result}");
                if (watch.Elapsed > TimeSpan.FromSeconds(40))
                    throw new TimeoutException($"waited 40 s for {what}; recorded so far:\n{(File.Exists(Recording) ? File.ReadAllText(Recording) : "nothing")}");
                Thread.Sleep(20);
            }
        }

        /// <summary>Closes the window as its close button would, and waits for the app to end.</summary>
        public (int Exit, string Out, string Err) Close()
        {
            XTools.AskToClose(Id);
            if (!_process.WaitForExit(TimeSpan.FromSeconds(30))) throw new TimeoutException("the app did not end within 30 s of its window's close");
            return (_process.ExitCode, _out.Result, _err.Result);
        }

        public void Kill()
        {
            _process.Kill();
            _process.WaitForExit(TimeSpan.FromSeconds(30));
        }

        public void Dispose()
        {
            if (!_process.HasExited) Kill();
            _process.Dispose();
        }
    }

    private static List<JsonElement> ReadTrace(string path) =>
        File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    private static List<string> Of(List<JsonElement> trace, string kind, string field) =>
        trace.Where(e => e.GetProperty("kind").GetString() == kind).Select(e => e.GetProperty(field).ToString()).ToList();

    private static HashSet<string> Kinds(List<JsonElement> trace) => trace.Select(e => e.GetProperty("kind").GetString()!).ToHashSet();

    [WindowFact]
    public void A_recorded_window_run_replays_headless_to_the_same_screens()
    {
        var display = holder.Display.Name!;
        // A person coming back: consent given and a theme drawn before. The start-up advert is ready at once.
        _temp.Write("data/prefs.json", """{"ints": {"GDPRKEYBEN": 1}, "texts": {"color": "#32cbff"}}""");
        var ads = _temp.Write("ads.json", """{"initDelay": 0.2, "loadLatency": 0.3, "interstitial": "fill", "rewarded": "nofill"}""");
        string[] options = ["--settings", _guide.Settings, "--ads", ads, "--seed", "7"];
        var recording = _temp.PathOf("recorded.txt");

        using var app = new WindowedApp(display, recording, _temp.PathOf("window.jsonl"), ["--data-dir", _temp.PathOf("data"), .. options]);
        // The advert over the first tip, closed with its button.
        app.AwaitTrace("\"event\":\"displayed\"");
        app.Click(AdClose);
        app.AwaitTrace("\"event\":\"hidden\"");
        // A swipe to the left over the tip card: the next tip.
        app.Do("mousemove", "--sync", "--window", app.Id, "300", "400", "mousedown", "1",
            "mousemove", "--sync", "--window", app.Id, "250", "402", "mousemove", "--sync", "--window", app.Id, "150", "405",
            "mousemove", "--sync", "--window", app.Id, "60", "405", "mouseup", "1");
        app.AwaitTrace("\"kind\":\"scene\",\"name\":\"KrellixGuide0\"", 2);
        // Tab from Next round to Share, Enter: the share sheet; its first target; the back key out of Messages.
        app.Do("windowfocus", "--sync", app.Id);
        app.Do("key", "Tab");
        app.AwaitRecorded("key Tab");
        app.Do("key", "Return");
        app.AwaitTrace("\"package\":\"android\",\"state\":\"front\"");
        app.Click(FirstTarget);
        app.AwaitTrace("\"package\":\"emulator.messages\",\"state\":\"front\"");
        app.Do("key", "Escape");
        app.AwaitTrace("\"package\":\"emulator.messages\",\"state\":\"left\"");
        // Next with the pointer, three notches of the wheel over the tip's text, and back to the tip before.
        app.Click(NextButton);
        app.AwaitTrace("\"kind\":\"scene\",\"name\":\"KrellixGuide0\"", 3);
        app.Do("mousemove", "--sync", "--window", app.Id, $"{TipText.X}", $"{TipText.Y}", "click", "5", "click", "5", "click", "5");
        app.AwaitRecorded("scroll TipScroll -3");
        app.Do("key", "Escape");
        app.AwaitTrace("\"kind\":\"scene\",\"name\":\"KrellixGuide0\"", 4);
        // The third move with the advert manager makes an interstitial due: it shows over the tip.
        app.AwaitTrace("\"event\":\"displayed\"", 2);
        var (exit, output, err) = app.Close();

        Assert.True(exit == 0, output + err);
        var script = File.ReadAllText(recording);
        // The window's focus may come and go as the display hands it round: those steps replay too, but are not the point here.
        var steps = ScriptSink.Steps(script).Where(s => !s.StartsWith("focus ", StringComparison.Ordinal)).ToList();
        Assert.True(steps.Count == 11, script);
        // The swipe is named by what lies under the press; how far it went is what the display delivered.
        Assert.Matches(@"^drag (ContentPanel|Picture) -4[6-9]\d \d+$", steps[3]);
        steps[3] = "drag";
        Assert.Equal(["pref int GDPRKEYBEN 1", "pref text color \"#32cbff\"", "tap ad/close", "drag", "key Tab", "key Enter",
            "pick Messages", "back", "click NextButton", "scroll TipScroll -3", "back"], steps);
        Assert.StartsWith("wait ", script.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1]);

        var (again, _, replayErr) = TempApp.RunBuiltApp(["--headless", "--data-dir", _temp.PathOf("fresh"), "--script", recording,
            "--trace", _temp.PathOf("replay.jsonl"), .. options]);

        Assert.True(again == 0, replayErr + script);
        var person = ReadTrace(_temp.PathOf("window.jsonl"));
        var replay = ReadTrace(_temp.PathOf("replay.jsonl"));
        Assert.Equal(["Startup", "KrellixGuide0", "KrellixGuide0", "KrellixGuide0", "KrellixGuide0"], Of(person, "scene", "name"));
        Assert.Equal(Of(person, "scene", "name"), Of(replay, "scene", "name"));
        Assert.Equal(Of(person, "click", "name"), Of(replay, "click", "name"));
        Assert.Equal(Of(person, "app", "package"), Of(replay, "app", "package"));
        // The replay's own start, the store set as the run found it, is written before its first frame.
        var replayed = Kinds(replay.Where(e => !(e.GetProperty("kind").GetString() == "pref" && e.GetProperty("frame").GetInt64() == 0)).ToList());
        Assert.True(Kinds(person).SetEquals(replayed),
            $"only in the window: {string.Join(", ", Kinds(person).Except(replayed))}; only in the replay: {string.Join(", ", replayed.Except(Kinds(person)))}");
    }

    [WindowFact]
    public void A_killed_window_run_leaves_a_script_that_replays_up_to_its_last_step()
    {
        var display = holder.Display.Name!;
        string[] options = ["--settings", _guide.Settings, "--scene", "GdprUpdated", "--seed", "7"];
        var recording = _temp.PathOf("killed.txt");

        using (var app = new WindowedApp(display, recording, _temp.PathOf("window.jsonl"), ["--data-dir", _temp.PathOf("data"), .. options]))
        {
            app.AwaitTrace("\"name\":\"GdprUpdated\"");
            app.Click(AcceptButton);
            app.AwaitRecorded("click AcceptButton");
            app.Kill();
        }

        var script = File.ReadAllText(recording);
        Assert.EndsWith("\nclick AcceptButton\n", script);
        var (again, _, replayErr) = TempApp.RunBuiltApp(["--headless", "--data-dir", _temp.PathOf("fresh"), "--script", recording,
            "--trace", _temp.PathOf("replay.jsonl"), .. options]);
        Assert.True(again == 0, replayErr + script);
        var replay = ReadTrace(_temp.PathOf("replay.jsonl"));
        Assert.Equal(["GdprUpdated", "KrellixGuide0"], Of(replay, "scene", "name"));
        Assert.Equal(["GDPRKEYBEN"], Of(replay, "pref", "key"));
    }
}
