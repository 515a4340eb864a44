/*
 * Runs the whole host in this process through TempApp.RunHere, which gives back the exit code and
 * both outputs, and then reads what the run left in the data folder and the trace. The tests cover
 * scripted runs and how they end, scene checks at the start, settings and their overrides, and the
 * window path. Two helpers at the end serve that last part: RecordingModule notes what the host
 * had ready when it was attached, and FakeWindow drives frames without a display. Each test has a
 * fresh install.
 */
using Glimmerkin.Config;
using Glimmerkin.Platform.AdNetwork;
using System.Text.Json;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Host;
using Glimmerkin.Platform.Render;
using Glimmerkin.Platform.Wiring;

namespace Glimmerkin.Tests.Automation;

/// <summary>The host run in this process on a throw-away install. </summary>
public sealed class HostTests : IDisposable
{
    private readonly TempApp _app = new(
        ("Start", """{"objects":[{"name":"Probe","behaviors":[{"type":"HostProbe","fields":{"Every":30}}]}]}"""),
        ("Other", """{"objects":[{"name":"Elsewhere"}]}"""));

    public void Dispose() => _app.Dispose();

    [Fact]
    public void AScriptedRunRecordsSceneLogPrefAndQuit()
    {
        // The frames in the trace follow from the steps: the scene loads in frame 0, the probe
        // begins in frame 1, wait 0.1 lasts 6 frames so the store write falls in frame 6, and quit
        // takes effect in frame 7. The comment line and the expectations take no frames.
        var script = _app.Write("run.txt", """
            # start-up, then a store write
            wait 0.1
            expect log "probe began"
            pref int GDPRKEYBEN 1
            expect scene Start
            quit
            """);
        var (exit, _, err) = _app.RunHere("--script", script, "--trace", _app.TracePath);
        Assert.True(exit == 0, err);

        var lines = _app.ReadTrace();
        Assert.All(lines, l =>
        {
            Assert.Equal(l.GetProperty("frame").GetInt64() / 60.0, l.GetProperty("t").GetDouble(), 5);
            Assert.Equal(JsonValueKind.String, l.GetProperty("kind").ValueKind);
        });
        var summary = lines.Select(l => l.GetProperty("frame").GetInt64() + " " + l.GetProperty("kind").GetString() + " " + Detail(l)).ToList();
        // A quit event has no detail, which leaves the blank at the end of its entry.
        Assert.Equal(
            ["0 scene Start", "1 log probe began", "6 pref GDPRKEYBEN=1", "7 quit "],
            summary);
        // Detail prints the same 1 for a JSON string as for a number, so the type is checked
        // separately.
        Assert.Equal(JsonValueKind.Number, lines[2].GetProperty("value").ValueKind);

        Assert.Contains("probe began", File.ReadAllText(Path.Combine(_app.Data, "log.txt")));
        Assert.Equal(1, new KeyValueStore(_app.Data).GetInt("GDPRKEYBEN"));

        static string Detail(JsonElement l) => l.GetProperty("kind").GetString() switch
        {
            "scene" => l.GetProperty("name").GetString()!,
            "log" => l.GetProperty("text").GetString()!,
            "pref" => l.GetProperty("key").GetString() + "=" + l.GetProperty("value"),
            _ => "",
        };
    }

    /// <summary>
    /// A script also fails when the app quits with lines left over: in the second row the
    /// expectation names the right scene, yet it did not run.
    /// </summary>
    [Theory]
    [InlineData("wait 0.1\nexpect scene Other\nquit", "script line 2 (expect scene Other): expected scene 'Other'")]
    [InlineData("quit\nexpect scene Start", "script line 2 (expect scene Start): did not run, the app quit first")]
    public void AScriptThatDoesNotHoldExitsOneNamingTheLine(string text, string message)
    {
        var (exit, _, err) = _app.RunHere("--script", _app.Write("s.txt", text));
        Assert.Equal(GuideHost.ExitScriptFailed, exit);
        Assert.Contains(message, err);
    }

    [Fact]
    public void ABadScriptLineStopsTheStartBeforeAnythingRuns()
    {
        var script = _app.Write("bad.txt", "pref int GDPRKEYBEN 1\n\nwait forever");
        var (exit, _, err) = _app.RunHere("--script", script, "--trace", _app.TracePath);
        Assert.Equal(GuideHost.ExitBadStart, exit);
        Assert.Contains("script line 3 (wait forever)", err);
        Assert.Empty(File.ReadAllLines(_app.TracePath));
        Assert.False(File.Exists(Path.Combine(_app.Data, KeyValueStore.FileName)));
    }

    [Fact]
    public void ATraceTheDiskCannotTakeIsOneLineAtTheEndAndTheRunGoesOn()
    {
        var script = _app.Write("run.txt", "pref int GDPRKEYBEN 1\nwait 0.5\nexpect pref GDPRKEYBEN 1\nquit");

        // /dev/full is a Linux device that opens like a file and refuses writes for lack of space.
        // The run must still finish with its store write kept, and tell of the lost trace once
        // rather than for each event.
        var (exit, _, err) = _app.RunHere("--script", script, "--trace", "/dev/full");

        Assert.Equal(GuideHost.ExitOk, exit);
        Assert.StartsWith("glimmerkin: the trace /dev/full could not be written after its first 0 lines (", Assert.Single(err.Trim().Split('\n')));
        Assert.Equal(1, new KeyValueStore(_app.Data).GetInt("GDPRKEYBEN"));
    }

    [Fact]
    public void FramesEndARunMidScript()
    {
        // wait 10 needs 600 frames, so the limit of 7 cuts it off. Unlike a quit with lines left
        // over, this ends with exit 0 and says where the script stood.
        var (exit, output, _) = _app.RunHere("--frames", "7", "--script", _app.Write("s.txt", "wait 10"));
        Assert.Equal(0, exit);
        Assert.Contains("Stopped after 7 frames, at script line 1 (wait 10).", output);
    }

    [Fact]
    public void WithoutScriptOrFramesARunLastsSixtySecondsOfAppTime()
    {
        var (exit, output, _) = _app.RunHere("--trace", _app.TracePath);
        Assert.Equal(0, exit);
        Assert.Contains("running 60 s of app time", output);
        var logs = _app.ReadTrace().Where(l => l.GetProperty("kind").GetString() == "log").ToList();
        Assert.Equal(["probe began", "at 30 s", "at 60 s"], logs.Select(l => l.GetProperty("text").GetString()));
        // 60 s at 60 frames a second is 3600 frames, and the probe's line in frame 3600 shows that
        // the last frame is still run.
        Assert.Equal(3600, logs[^1].GetProperty("frame").GetInt64());
    }

    [Theory]
    [InlineData("--scene Other", 0, "")]
    [InlineData("--scene Missing", 2, "the scene 'Missing' is not in the build (Start, Other)")]
    public void SceneOptionPicksTheFirstScene(string args, int exit, string message)
    {
        var run = _app.RunHere([.. args.Split(' '), "--frames", "1", "--trace", _app.TracePath]);
        Assert.Equal(exit, run.Exit);
        Assert.Contains(message, run.Err);
        // The first trace event is the scene's load, so its name tells which scene the run began
        // with.
        if (exit == 0) Assert.Equal("Other", _app.ReadTrace()[0].GetProperty("name").GetString());
    }

    [Fact]
    public void ABrokenSceneFileFailsTheStartWithItsMessage()
    {
        // The broken scene is not the one the run starts with, so the failure shows that scenes
        // are checked at the start and not when they are first shown.
        File.WriteAllText(Path.Combine(_app.Assets, "scenes", "Other.json"),
            """{"objects":[{"name":"A","behaviors":[{"type":"NoSuchBehaviour"}]}]}""");
        var (exit, _, err) = _app.RunHere("--frames", "1");
        Assert.Equal(GuideHost.ExitBadStart, exit);
        Assert.Contains("Other.json", err);
        Assert.Contains("NoSuchBehaviour", err);
        Assert.Single(err.Trim().Split('\n'));
    }

    /// <summary>
    /// Starts on one data folder keep a record of the last good check of every scene: the second
    /// finds the files unchanged and leaves the record as it was; a scene broken after it is told
    /// exactly as a start without any record tells it, and the record goes with it.
    /// </summary>
    [Fact]
    public void ASceneBrokenAfterAGoodRecordIsToldAsWithoutOne()
    {
        var record = Path.Combine(_app.Data, SceneCheckRecord.FileName);
        Assert.Equal((0, ""), Started(_app.RunHere("--frames", "1")));
        Assert.Contains($"\nassets {_app.Assets}\n", File.ReadAllText(record));
        // Set back, so that a record written again would show.
        var past = new DateTime(2020, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(record, past);
        Assert.Equal((0, ""), Started(_app.RunHere("--frames", "1")));
        Assert.Equal(past, File.GetLastWriteTimeUtc(record));

        File.WriteAllText(Path.Combine(_app.Assets, "scenes", "Other.json"),
            """{"objects":[{"name":"A","behaviors":[{"type":"NoSuchBehaviour"}]}]}""");
        var (exit, _, err) = _app.RunHere("--frames", "1");
        TempApp.AssertBadStart(exit, err, "Other.json");
        // The failed check removes the record, so the next start cannot lean on the last good one
        // and has to find the fault again.
        Assert.False(File.Exists(record));
        // The same files, no record left: the start tells the same line.
        Assert.Equal((exit, err), Started(_app.RunHere("--frames", "1")));
        Assert.False(File.Exists(record));

        static (int, string) Started((int Exit, string Out, string Err) run) => (run.Exit, run.Err);
    }

    [Fact]
    public void AnOverrideReplacesOnlyTheSettingsItNames()
    {
        var over = _app.Write("over.json", """{ "productName": "Renamed", "Lv_rwd_ids": ["aaaaaaaaaaaaaaaa"] }""");
        var probe = new SettingsProbe();
        // The probe goes in as a module, and the settings the host ended up with are read from it
        // after the run.
        var (exit, _, err) = _app.RunHere(null, [probe], "--settings", over, "--frames", "1");
        Assert.True(exit == 0, err);
        var s = probe.Settings!;
        Assert.Equal("Renamed", s.Text(HostSettings.ProductName));
        // A list is replaced as a whole, not added to. The settings that the override does not
        // name keep their shipped values, as the lines below check.
        Assert.Equal(["aaaaaaaaaaaaaaaa"], s.Texts(GuideSettings.Lv_rwd_ids));
        Assert.Equal(TempApp.SdkKey, s.Text(AdNetworkSettings.SdkKey));
        Assert.Equal("com.test.guide", s.Text(HostSettings.AppIdentifier));
        Assert.Equal(["0123456789abcdef"], s.Texts(GuideSettings.Lv_inter_ids));
    }

    /// <summary>
    /// The first value says which file is spoiled and how, and the second is the content that goes
    /// into it: an override is passed with --settings, while the shipped file is spoiled where it
    /// lies.
    /// </summary>
    [Theory]
    [InlineData("missing-override", null, "not found")]
    [InlineData("override", "{ not json", "not valid JSON")]
    [InlineData("override", "[1, 2]", "must be a JSON object")]
    [InlineData("override", """{ "noSuchSetting": 1 }""", "noSuchSetting")]
    [InlineData("override", """{ "Rx_di": 1234567890 }""", "Rx_di")]
    [InlineData("shipped", "{ \"adSdkKey\": ", "settings.json")]
    [InlineData("shipped-missing", null, "settings.json: settings file not found")]
    [InlineData("override", """{ "productName": "A", "productName": "B" }""", "property 'productName' is given twice")]
    [InlineData("override", """{ "timeServiceUrl": "/etc/passwd" }""", "'timeServiceUrl' must be an http:// or https:// address")]
    [InlineData("override", """{ "connectivityProbeUrl": "file:///etc/passwd" }""", "'connectivityProbeUrl' must be an http:// or https:// address")]
    [InlineData("override", """{ "productName": "L" }""", "'productName' is longer than 4096 characters")]
    // The parser's own message would quote the text around the fault: the key here.
    [InlineData("override", "{ \"adSdkKey\": \"" + TempApp.SdkKey + "\n\" }", "not valid JSON (line 1, byte")]
    [InlineData("override", "{ \"adSdkKey\": \"" + TempApp.SdkKey + "\" \"x\": 1 }", "not valid JSON (line 1, byte")]
    [InlineData("unreadable-override", null, "cannot read the settings file")]
    [InlineData("folder-override", null, "is a folder, not a settings file")]
    [InlineData("huge-override", null, "more than the 1 MiB such a file can be")]
    public void MissingOrMalformedSettingsStopTheStartWithOneLine(string which, string? text, string fragment)
    {
        // The single L stands for a value of 5000 characters, beyond the limit of 4096. Rows
        // without it are left as they are.
        if (text is not null) text = text.Replace("\"L\"", "\"" + new string('L', 5000) + "\"");
        var args = new List<string> { "--frames", "1" };
        switch (which)
        {
            case "missing-override": args.AddRange(["--settings", Path.Combine(_app.Root, "nowhere.json")]); break;
            case "override": args.AddRange(["--settings", _app.Write("over.json", text!)]); break;
            case "shipped": File.WriteAllText(Path.Combine(_app.Assets, "settings.json"), text); break;
            case "shipped-missing": File.Delete(Path.Combine(_app.Assets, "settings.json")); break;
            // A file that exists and fails to read, for root too (permissions would not stop it).
            case "unreadable-override": args.AddRange(["--settings", "/proc/self/mem"]); break;
            case "folder-override": args.AddRange(["--settings", Directory.CreateDirectory(Path.Combine(_app.Root, "dir.json")).FullName]); break;
            case "huge-override":
                var huge = Path.Combine(_app.Root, "huge.json");
                // SetLength gives the file a size of 3 MiB, three times the limit, without writing
                // any content.
                using (var f = File.Create(huge)) f.SetLength(3L << 20);
                args.AddRange(["--settings", huge]);
                break;
        }
        var (exit, _, err) = _app.RunHere([.. args]);
        Assert.Equal(GuideHost.ExitBadStart, exit);
        Assert.Contains(fragment, err);
        // Looks for the key's first 20 characters rather than all of it, so a message that quotes
        // only part of the key fails too.
        Assert.DoesNotContain(TempApp.SdkKey[..20], err);
        Assert.StartsWith("glimmerkin: ", err);
        Assert.Single(err.Trim().Split('\n'));
    }

    [Fact]
    public void ModulesAttachInOrderAndFindTheHostInTheServices()
    {
        // Both modules add to this one list, so its order is the order of attaching.
        var order = new List<string>();
        var first = new RecordingModule("first", order);
        var second = new RecordingModule("second", order);
        var window = new FakeWindow();
        var (exit, _, err) = _app.RunHere(() => window, [first, second], "--script", _app.Write("s.txt", "wait 0.5\nexpect scene Start\nquit"));
        Assert.True(exit == 0, err);
        Assert.Equal(["first", "second"], order);
        // The window opened first, so every layer sees its renderer.
        Assert.Same(window.Renderer, first.RendererAtAttach);
        var host = first.Host!;
        // Checks for the same object, not an equal one: a module may reach these through the host
        // or through its services and must end up with one shared instance.
        Assert.Same(host.Overlays, host.Services.Get<OverlayStack>());
        Assert.Same(window.Renderer, host.Services.Get<IRenderer>());
        Assert.Same(window.Renderer, host.Renderer);
        Assert.True(window.Closed);
        // The window's measured frames drove the script: 0.5 s at 1/30 s a frame, then the quit frame.
        Assert.Equal(16, window.Frames);
    }

    [Fact]
    public void AWindowThatCannotOpenSuggestsHeadless()
    {
        var window = new FakeWindow { Unavailable = true };
        var (exit, _, err) = _app.RunHere(() => window, [], "--frames", "1");
        Assert.Equal(GuideHost.ExitNoWindow, exit);
        // The message must carry the window's own reason as well as the option that does without a
        // window.
        Assert.Contains("no display here", err);
        Assert.Contains("--headless", err);
    }

    private sealed class RecordingModule(string name, List<string> order) : IHostModule
    {
        public HostContext? Host { get; private set; }
        public IRenderer? RendererAtAttach { get; private set; }

        public void Attach(HostContext host)
        {
            Host = host;
            // Read during the call, because Host.Renderer looked up after the run would not show
            // whether it was already there at the time of attaching.
            RendererAtAttach = host.Renderer;
            order.Add(name);
        }
    }

    /// <summary>A window that runs frames of 1/30 s as fast as it can.</summary>
    private sealed class FakeWindow : IWindowBackend
    {
        public bool Unavailable { get; init; }
        public bool Closed { get; private set; }
        public int Frames { get; private set; }
        /// <summary>
        /// Made with the window rather than in Open, so a test can compare it with what the host
        /// hands on.
        /// </summary>
        public IRenderer Renderer { get; } = new NullRenderer(Glimmerkin.Platform.Device.DeviceProfiles.Phone.CanvasSize);

        public IRenderer Open(HostContext host)
        {
            if (Unavailable) throw new WindowUnavailableException("no display here");
            return Renderer;
        }

        /// <summary>
        /// Asks before each frame, so none runs once the host wants to stop; a wait of 0.5 s takes
        /// 15 frames of 1/30 s and the quit one more. The cap of 10,000 frames ends the loop if the
        /// host never asks to stop, so that a test cannot hang here.
        /// </summary>
        public void Run(HostContext host, Action<double> runFrame, Func<bool> shouldStop)
        {
            while (!shouldStop() && Frames < 10_000)
            {
                runFrame(1.0 / 30);
                Frames++;
            }
        }

        public void Close() => Closed = true;
    }
}
