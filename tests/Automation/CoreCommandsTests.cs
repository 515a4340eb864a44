/*
 * Checks how many frames the basic script steps take and what they leave in the log, the trace and
 * the store. The test framework builds the class anew for each test, so each has its own headless
 * run: the constructor loads a scene with one HostProbe, Run plays a script and measures the clock
 * around it, and Dispose ends the run. The probe's log lines show in which frame a step took
 * effect.
 */
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Automation;

public sealed class CoreCommandsTests : IDisposable
{
    private readonly HeadlessRun _run = new();

    public CoreCommandsTests()
    {
        _run.Load("Start", """{"objects":[{"name":"Probe","behaviors":[{"type":"HostProbe"}]}]}""");
    }

    public void Dispose() => _run.Dispose();

    /// <summary>Runs a script to its end and returns the frames it took.</summary>
    private long Run(string script)
    {
        var before = _run.Runtime.Clock.Frame;
        _run.RunScript(script);
        return _run.Runtime.Clock.Frame - before;
    }

    /// <summary>
    /// At 60 frames a second, wait 0.01 is 0.6 of a frame and still takes a whole one, while wait 0
    /// takes none. Store writes and expectations cost no frame.
    /// </summary>
    [Theory]
    [InlineData("wait 1", 60)]
    [InlineData("wait 0", 0)]
    [InlineData("wait 0.01", 1)]
    [InlineData("wait 0.5\nwait 0.5", 60)]
    [InlineData("frames 5", 5)]
    [InlineData("frames 0", 0)]
    [InlineData("key Escape", 2)]
    [InlineData("focus lost", 1)]
    [InlineData("quit", 1)]
    [InlineData("pref int a 1\nexpect pref a 1\nexpect scene Start", 0)]
    public void StepsTakeTheirFrames(string script, long frames) => Assert.Equal(frames, Run(script));

    [Fact]
    public void KeysGoDownInTheNextFrameAndCanBePressedAgainAtOnce()
    {
        // Each key step takes two frames, so the presses land in frames 1, 3 and 5; back counts as
        // Escape too.
        Run("key escape\nKEY Escape\nback");
        Assert.Equal(["probe began", "escape at frame 1", "escape at frame 3", "escape at frame 5"], _run.Runtime.Log.Lines);
    }

    [Fact]
    public void FocusStepsReachBehaviours()
    {
        Run("frames 1\nfocus lost\nfocus gained");
        Assert.Equal(["probe began", "focus lost", "focus gained"], _run.Runtime.Log.Lines);
        Assert.Equal([false, true], _run.Runtime.Trace.OfKind("focus").Select(e => (bool)e["value"]!));
    }

    [Fact]
    public void StoreStepsWriteTheStoreAndQuitEndsTheRun()
    {
        // Quit uses up frame 1 and the wait after it does not run, so the clock stays at 1.
        Run("pref int GDPRKEYBEN 1\npref text color \"#aabbcc\"\nquit\nwait 5");
        Assert.True(_run.Runtime.QuitRequested);
        Assert.Equal(1, _run.Runtime.Clock.Frame);
        var reopened = new KeyValueStore(_run.DataFolder);
        Assert.Equal(1, reopened.GetInt("GDPRKEYBEN"));
        Assert.Equal("#aabbcc", reopened.GetText("color"));
    }

    [Theory]
    [InlineData("expect scene Other", 1, "expected scene 'Other', but 'Start' is shown")]
    [InlineData("wait 0.1\nexpect pref missing 1", 2, "the store has no 'missing'")]
    [InlineData("pref int k 2\nexpect pref k 1", 2, "but it is '2'")]
    [InlineData("pref text k 01\nexpect pref k 1", 2, "but it is '01'")]
    [InlineData("expect log \"probe began\"\nexpect log \"probe ended\"", 2, "no log line is 'probe ended'")]
    public void FailedExpectationsNameTheirLine(string script, int line, string fragment)
    {
        // The added first step lets the probe begin, so that its log line exists, and pushes the
        // script down by one line; hence line + 1 below.
        var e = Assert.Throws<ScriptFailure>(() => Run("frames 1\n" + script));
        Assert.StartsWith($"script line {line + 1} (", e.Message);
        Assert.Contains(fragment, e.Message);
    }
}
