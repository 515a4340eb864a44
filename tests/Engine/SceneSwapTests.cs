/*
 * Checks how the runtime replaces one scene with another: at what point of the frame, in what
 * order old behaviours end and new ones begin, and what a kept node carries across. Start loads
 * First, runs frame 1 and clears the recorded calls, so a test's own first frame is frame 2.
 * LoadScene only places a request, which the next Frames call carries out. The tests then compare
 * the calls recorded by the probes with exact lists.
 */
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Tests.Engine;

public class SceneSwapTests
{
    /// <summary>
    /// Keeper is the one root that outlives a swap. Pocket has no probe and so records nothing, but
    /// shows that a kept node's children stay too. Old1Child shows where a child falls in the order
    /// of calls.
    /// </summary>
    private const string First = """
        {"objects": [
          {"name": "Keeper", "behaviors": [{"type": "LifeProbe", "fields": {"Keep": true}}], "children": [{"name": "Pocket"}]},
          {"name": "Old1", "behaviors": [{"type": "LifeProbe"}], "children": [{"name": "Old1Child", "behaviors": [{"type": "LifeProbe"}]}]},
          {"name": "Old2", "behaviors": [{"type": "LifeProbe"}]}
        ]}
        """;

    private static string One(string name) => $$"""{"objects": [{"name": "{{name}}", "behaviors": [{"type": "LifeProbe"}]}]}""";

    private static EngineHarness Start()
    {
        var h = new EngineHarness();
        h.AddScene("Second", One("New"));
        h.AddScene("Third", One("Newer"));
        h.Load("First", First);
        h.Frames(1);
        h.Calls.Clear();
        return h;
    }

    [Fact]
    public void RequestDuringAFrameSwapsAfterTheLateTicksDisablingTheWholeOldSceneBeforeDestroyingIt()
    {
        using var h = Start();
        var loadedIn = new List<long>();
        h.Runtime.SceneLoaded += _ => loadedIn.Add(h.Runtime.Clock.Frame);
        // The request comes in the middle of the ticks, yet Old1Child and Old2 must still get
        // their tick and late tick in the same frame.
        h.Probe("Old1").At = (p, moment) =>
        {
            if (moment == "tick") p.Runtime.LoadScene("Second");
        };

        h.Frames(1);

        // The old scene ends in two passes: all three probes are disabled before the first is
        // destroyed. New is created and enabled in this frame too, but its begin waits for frame
        // 3.
        Assert.Equal(
            ["Keeper tick", "Old1 tick", "Old1Child tick", "Old2 tick", "Keeper late", "Old1 late", "Old1Child late", "Old2 late",
             "Old1 disabled", "Old1Child disabled", "Old2 disabled", "Old1 destroyed", "Old1Child destroyed", "Old2 destroyed",
             "New created", "New enabled"],
            h.Calls.InFrame(2));
        Assert.Equal([2L], loadedIn);
        Assert.Equal("Second", h.Runtime.ActiveSceneName);

        h.Frames(1);
        Assert.Equal(["New begin", "Keeper tick", "New tick", "Keeper late", "New late"], h.Calls.InFrame(3));
    }

    [Fact]
    public void TwoRequestsInOneFrameLoadOnlyTheLast()
    {
        using var h = Start();
        h.Runtime.LoadScene("Second");
        h.Runtime.LoadScene("Third");

        h.Frames(1);

        Assert.Equal("Third", h.Runtime.ActiveSceneName);
        Assert.DoesNotContain(h.Calls.All, e => e.StartsWith("New "));
        Assert.Contains("Newer created", h.Calls.All);
        // Clearing the calls leaves the trace alone, so its first entry is the load of First made
        // by Start.
        Assert.Equal(["Third"], h.Runtime.Trace.OfKind("scene").Skip(1).Select(e => e.Text("name")));
    }

    [Fact]
    public void KeptNodeSurvivesWithItsStateItsSequenceAndItsDelayedCalls()
    {
        using var h = Start();
        var keeper = h.Probe("Keeper");
        var pocket = h.Node("Keeper/Pocket");
        var steps = new List<long>();
        // The first step runs at once, in frame 1. At 60 frames a second a wait of 0.5 is 30
        // frames, which gives steps in frames 1, 31 and 61.
        keeper.RunSequence(Every(0.5, steps, keeper));
        keeper.CallLater(nameof(LifeProbe.Later), 1);
        var ticksBefore = keeper.Ticks;

        // Each request gets a frame of its own, so Keeper goes through two swaps. The 1 + 60
        // frames are the 61 ticks expected below.
        h.Runtime.LoadScene("Second");
        h.Frames(1);
        h.Runtime.LoadScene("Third");
        h.Frames(60);

        Assert.Same(keeper, h.Probe("Keeper"));
        Assert.True(keeper.IsAlive && pocket.IsAlive);
        Assert.Same(pocket, h.Node("Keeper/Pocket"));
        Assert.Equal(ticksBefore + 61, keeper.Ticks);
        // A swap must not disable, enable, create or destroy Keeper again, so ticks, late ticks
        // and the delayed call are all it may record.
        Assert.DoesNotContain(h.Calls.All, e => e.StartsWith("Keeper ") && !e.EndsWith(" tick") && !e.EndsWith(" late") && !e.EndsWith(" delayed"));
        Assert.Contains("Keeper delayed", h.Calls.All);
        Assert.Equal([1L, 31L, 61L], steps);
        // A kept node goes on naming the scene it came from, even while Third is active.
        Assert.Equal("First", keeper.Node.SceneName);
        Assert.Equal(["Keeper", "Newer"], h.Runtime.Roots.Select(r => r.Name));
    }

    /// <summary>
    /// The endless loop is harmless because the runtime takes one step at a time and resumes only
    /// after the wait.
    /// </summary>
    private static IEnumerable<Wait?> Every(double seconds, List<long> frames, LifeProbe owner)
    {
        while (true)
        {
            frames.Add(owner.Runtime.Clock.Frame);
            yield return Wait.Seconds(seconds);
        }
    }

    [Fact]
    public void UnknownSceneLogsOneLineAndTheCurrentSceneRunsOn()
    {
        using var h = Start();
        var linesBefore = h.Runtime.Log.Lines.Count;

        h.Runtime.LoadScene("Nowhere");
        h.Frames(2);

        // Two frames ran and only one line was logged, so the failed request is dropped and not
        // tried again.
        Assert.Equal(["Scene 'Nowhere' is not in the build; staying on 'First'."], h.Runtime.Log.Lines.Skip(linesBefore));
        Assert.Equal("First", h.Runtime.ActiveSceneName);
        Assert.Equal(["Keeper tick", "Old1 tick", "Old1Child tick", "Old2 tick", "Keeper late", "Old1 late", "Old1Child late", "Old2 late"],
                     h.Calls.InFrame(3));
        Assert.Empty(h.Calls.TakeMoments());
    }

    [Fact]
    public void NodeThatDestroysItselfWhileTheNewSceneIsCreatedIsGoneByTheEndOfThatFrame()
    {
        using var h = Start();
        h.AddScene("WithCopy", """{"objects": [{"name": "Copy", "behaviors": [{"type": "DuplicateProbe"}, {"type": "LifeProbe"}]}, {"name": "Stay", "behaviors": [{"type": "LifeProbe"}]}]}""");

        h.Runtime.LoadScene("WithCopy");
        h.Frames(1);

        Assert.Equal(["Stay"], h.Runtime.Roots.Where(r => r.Name != "Keeper").Select(r => r.Name));
        // Both nodes are created before either is enabled. Copy has destroyed itself by then, so
        // it is never enabled, and its destroyed call comes last in the frame.
        Assert.Equal(["Copy created", "Stay created", "Stay enabled", "Copy destroyed"],
                     h.Calls.InFrame(2).Where(e => e.StartsWith("Copy") || e.StartsWith("Stay")));
        h.Frames(1);
        Assert.DoesNotContain(h.Calls.InFrame(3), e => e.StartsWith("Copy"));
    }
}
