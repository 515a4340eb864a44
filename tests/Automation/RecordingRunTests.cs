/*
 * Runs the shipped app with `--record` in this process, reads the script it leaves and, in the
 * first two tests, feeds that script to a second, headless run. `Run` starts the host; given a
 * `PersonAtWindow`, it offers that as the window, whose loop queues taps and keys between frames.
 * `Trace` and `Scenes` turn a run's trace file into a list of screens to compare. The remaining
 * tests cover a recording that fails mid-run or is refused at the start. A test's runs share one
 * temporary folder, so the recorded run and its replay need separate data folders in it.
 */
using System.Text.Json;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Host;
using Glimmerkin.Platform.Render;
using Glimmerkin.Platform.Ui;
using Glimmerkin.Platform.Wiring;
using Glimmerkin.Tests.EndToEnd;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Automation;

/// <summary>
/// --record on the shipped app, run in this process with a stand-in for the window that plays a
/// person's input into each frame: the file it leaves, and a headless replay of it. (The real
/// window, with real X input, is tested in tests/Window.)
/// </summary>
[Collection("AppStatics")]
public sealed class RecordingRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees another's recordings
    /// or stores.
    /// </summary>
    private readonly TempFolder _temp = new("glimmerkin-record-");

    public void Dispose() => _temp.Dispose();

    /// <summary>A window that is no window: each frame it does what the person does at that app time, then runs the frame.</summary>
    private sealed class PersonAtWindow(double closesAt, params (double At, Action<Runtime> Act)[] person) : IWindowBackend
    {
        public IRenderer Open(HostContext host) => new NullRenderer(host.Renderer.CanvasSize);

        /// <summary>
        /// Entries must be in ascending order of `At`: the inner loop stops at the first one not
        /// yet due, so an earlier time placed behind it would have to wait. Entries due together
        /// are all played before the same frame.
        /// </summary>
        public void Run(HostContext host, Action<double> runFrame, Func<bool> shouldStop)
        {
            var runtime = host.Runtime;
            var next = 0;
            // There are two ways out: `shouldStop` is the host ending the run, as when the app
            // quits, and `closesAt` is the person closing the window.
            while (!shouldStop() && runtime.Clock.Time < closesAt)
            {
                while (next < person.Length && runtime.Clock.Time >= person[next].At) person[next++].Act(runtime);
                // A real window's frames take real time, in which a local server answers.
                runtime.Http.WaitForYoungRequests(TimeSpan.FromSeconds(5));
                // A window's frames are measured, and never quite even.
                runFrame(runtime.Clock.Frame % 3 == 0 ? 0.018 : 0.016);
            }
        }

        public void Close() { }
    }

    /// <summary>A press and a release on the centre of the clickable button named <paramref name="name"/>, between two frames.</summary>
    private static Action<Runtime> Tap(string name) => runtime =>
    {
        // `Single` throws when no clickable button has the name, or several do, so a tap cannot
        // quietly go nowhere. The position is worked out when the tap is played, not when the test
        // lists it.
        var button = runtime.FindAll<UiButton>().Single(b => b.Node.Name == name && b.CanClick);
        var at = UiLayout.CanvasRectOf(button.Node).Center;
        runtime.Input.QueuePointerDown(at);
        runtime.Input.QueuePointerUp(at);
    };

    private static Action<Runtime> Press(Key key) => runtime =>
    {
        runtime.Input.QueueKeyDown(key);
        runtime.Input.QueueKeyUp(key);
    };

    /// <summary>
    /// A null `window` leaves the host without a factory, so the caller must pass `--headless`
    /// itself, as the replays do. `--assets` is put in here for each run, which is why it turns up
    /// in the recorded options.
    /// </summary>
    private static (int Exit, string Out, string Err) Run(PersonAtWindow? window, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var setup = Glimmerkin.App.Program.Setup() with { WindowFactory = window is null ? null : () => window };
        var exit = GuideHost.Run(["--assets", RepoPaths.Assets, .. args], setup, output, error);
        return (exit, output.ToString(), error.ToString());
    }

    /// <summary>
    /// `Clone` detaches each element from its `JsonDocument`, so it does not depend on that
    /// document's pooled memory.
    /// </summary>
    private static List<JsonElement> Trace(string path) =>
        File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    /// <summary>
    /// Order and repeats are kept, so loading the same scene again counts as a further entry.
    /// </summary>
    private static IEnumerable<string> Scenes(List<JsonElement> trace) =>
        trace.Where(e => e.GetProperty("kind").GetString() == "scene").Select(e => e.GetProperty("name").GetString()!);

    [Fact]
    public void A_recorded_run_opens_with_its_options_and_the_store_and_replays_headless_to_the_same_screens()
    {
        using var guide = new GuideRun();
        var ads = _temp.Write("ads.json", """{"interstitial": "nofill", "rewarded": "nofill"}""");
        var data = _temp.PathOf("data");
        // The person comes back: consent given on an earlier day (the theme is drawn now, from the seed).
        _temp.Write("data/prefs.json", """{"ints": {"GDPRKEYBEN": 1}, "texts": {"note": "two \"quoted\" words"}}""");
        var file = _temp.PathOf("recorded.txt");
        var window = new PersonAtWindow(22,
            (14.2, Tap("NextButton")),
            (15.5, Press(Key.Tab)),
            (16.1, Press(Key.Enter)),
            (18.0, Press(Key.Escape)),
            (19.3, Tap("NextButton")));

        var (exit, output, err) = Run(window, "--data-dir", data, "--settings", guide.Settings, "--ads", ads, "--device", "notch",
            "--record", file, "--trace", _temp.PathOf("window.jsonl"));

        Assert.True(exit == 0, err);
        Assert.Contains($"Recording what you do to {file}; it is written whole when the window closes.", output);
        // Takes the word after `--seed` in the options line; the replay below is given the same
        // one.
        var lines = File.ReadAllLines(file);
        // No seed was given: one was drawn for the run, and the script says which.
        var seed = lines[1].Split(' ').SkipWhile(w => w != "--seed").ElementAt(1);
        // Defaults are spelled out too: `--font-scale 1` was not on the command line.
        // `--data-dir`, `--record` and `--trace` are left out.
        Assert.Equal($"# The run's options: --device notch --font-scale 1 --seed {seed} --assets {RepoPaths.Assets} --settings {guide.Settings} --ads {ads}", lines[1]);
        Assert.Equal($"#   GlimmerkinGuide --headless --data-dir NEW_FOLDER --script {file} --device notch --font-scale 1 --seed {seed} --assets {RepoPaths.Assets} --settings {guide.Settings} --ads {ads}", lines[3]);
        // The range excludes index 7, so this is the heading and two `pref` lines. They carry the
        // store inside the script, which lets the replay start from a new folder.
        Assert.Equal(["# The store as the run found it:", "pref int GDPRKEYBEN 1", "pref text note \"two \\\"quoted\\\" words\""], lines[4..7]);
        // `[2..]` drops the two `pref` steps checked above. Escape is written as `back`, while Tab
        // and Enter keep their key names.
        Assert.Equal(["click NextButton", "key Tab", "key Enter", "back", "click NextButton"], ScriptSink.Steps(File.ReadAllText(file))[2..]);
        // The window closed at 22, which is 2.7 s after the last act at 19.3, so the script ends
        // in a wait and not in a step.
        Assert.StartsWith("wait ", lines[^1]);
        Assert.False(File.Exists(file + ".part"));

        // No `prefs.json` is written to `fresh`: the consent and the note can reach it only
        // through the script's `pref` steps.
        var (again, _, replayErr) = Run(null, "--headless", "--data-dir", _temp.PathOf("fresh"), "--script", file, "--device", "notch",
            "--seed", seed, "--settings", guide.Settings, "--ads", ads, "--trace", _temp.PathOf("replay.jsonl"));

        Assert.True(again == 0, replayErr);
        var person = Trace(_temp.PathOf("window.jsonl"));
        var replay = Trace(_temp.PathOf("replay.jsonl"));
        // Next; Tab to Share and Enter: the share sheet, which the back key closes; Next.
        Assert.Equal(["Startup", "KrellixGuide0", "KrellixGuide0", "KrellixGuide0"], Scenes(person));
        Assert.Equal(Scenes(person), Scenes(replay));
        // Compared as sets: both runs must show the same kinds of event, but not equally many or
        // in the same order.
        Assert.Equal(person.Select(e => e.GetProperty("kind").GetString()).ToHashSet(), replay.Select(e => e.GetProperty("kind").GetString()).ToHashSet());
        // The same theme, drawn from the same seed.
        Assert.Equal(new KeyValueStore(data).GetText("color"), new KeyValueStore(_temp.PathOf("fresh")).GetText("color"));
    }

    [Fact]
    public void A_run_the_app_ended_itself_ends_its_script_with_the_step_that_ended_it()
    {
        using var guide = new GuideRun(probeStatus: 500);
        var ads = _temp.Write("ads.json", """{"interstitial": "nofill", "rewarded": "nofill"}""");
        var file = _temp.PathOf("quit.txt");
        _temp.Write("data/prefs.json", """{"ints": {"GDPRKEYBEN": 1}, "texts": {"color": "#32cbff"}}""");
        // On "NoInternet" the back key closes the app.
        var window = new PersonAtWindow(60, (16, Press(Key.Escape)));

        var (exit, _, err) = Run(window, "--data-dir", _temp.PathOf("data"), "--settings", guide.Settings, "--ads", ads, "--seed", "3", "--record", file);

        Assert.True(exit == 0, err);
        var text = File.ReadAllText(file);
        // Nothing may follow `back`: a wait after it would still be pending when the replayed app
        // quits.
        Assert.True(text.EndsWith("\nback\n", StringComparison.Ordinal), text + err);
        var (again, _, replayErr) = Run(null, "--headless", "--data-dir", _temp.PathOf("fresh"), "--script", file, "--seed", "3",
            "--settings", guide.Settings, "--ads", ads, "--trace", _temp.PathOf("replay.jsonl"));
        Assert.True(again == 0, replayErr);
        var replay = Trace(_temp.PathOf("replay.jsonl"));
        Assert.Equal(["Startup", "KrellixGuide0", "NoInternet"], Scenes(replay));
        // The last event shows that the app itself ended the replay too.
        Assert.Equal("quit", replay[^1].GetProperty("kind").GetString());
    }

    [Fact]
    public void A_recording_whose_folder_goes_mid_run_is_one_log_line_then_one_line_at_the_end_and_the_run_goes_on()
    {
        // The folder is not made here; the start has to create it, or the delete at 1.0 s would
        // throw.
        var folder = _temp.PathOf("records");
        var file = Path.Combine(folder, "gone.txt");
        // Both Tabs come after the folder is gone, so the recorder has new steps that it cannot
        // write.
        var window = new PersonAtWindow(3,
            (1.0, _ => Directory.Delete(folder, recursive: true)),
            (1.5, Press(Key.Tab)),
            (2.0, Press(Key.Tab)));

        var (exit, _, err) = Run(window, "--data-dir", _temp.PathOf("data"), "--record", file);

        Assert.Equal(0, exit);
        Assert.Single(File.ReadAllLines(_temp.PathOf("data/log.txt")), l => l.Contains($"The recording {file} could not be written (", StringComparison.Ordinal));
        Assert.StartsWith($"glimmerkin: the recording {file} could not be written (", err);
        Assert.Single(err.Trim().Split('\n'));
    }

    [Theory]
    [InlineData("folder", "it is a folder, not a plain file")]
    [InlineData("device", "cannot write the recording /dev/null: it is a character device, not a plain file")]
    [InlineData("no-new-files", "cannot write the recording /proc/recorded.txt: ")]
    public void A_recording_that_cannot_be_written_stops_the_start_with_one_line(string kind, string fragment)
    {
        // Attribute arguments must be constants, so a row holds only a kind and the path is chosen
        // here. The temporary folder's path is not known beforehand, so its row checks the reason
        // alone.
        var path = kind switch { "folder" => _temp.Root, "device" => "/dev/null", _ => "/proc/recorded.txt" };
        // Without a refusal this window would close by itself after one second, so the test would
        // fail on its assertions and not hang.
        var (exit, _, err) = Run(new PersonAtWindow(1), "--data-dir", _temp.PathOf("data"), "--record", path);
        TempApp.AssertBadStart(exit, err, fragment);
    }

    [Fact]
    public void A_start_that_fails_after_the_check_leaves_the_file_as_it_was()
    {
        // The path passes the recording check before the unknown scene stops the start, so the old
        // content survives only if nothing is written in between.
        var file = _temp.Write("kept.txt", "wait 1\n");
        var (exit, _, err) = Run(new PersonAtWindow(1), "--data-dir", _temp.PathOf("data"), "--record", file, "--scene", "Nowhere");
        TempApp.AssertBadStart(exit, err, "the scene 'Nowhere' is not in the build");
        Assert.Equal("wait 1\n", File.ReadAllText(file));
    }
}
