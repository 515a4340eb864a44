/*
 * Checks when the engine makes a behaviour's life-cycle calls, in what order, and how changes to
 * the tree affect them. Each test loads the same scene into its own harness; the two FindAll tests
 * look at search results, the others compare the log that LifeProbe behaviours write as "Name.Tag
 * moment" entries. Loading already writes entries, so later checks clear them, skip them or pick
 * entries by frame number. To act in the middle of a frame, a test sets a probe's At hook, which
 * runs right after the moment is logged.
 */
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Tests.Engine;

public class LifeCycleTests
{
    // A: two probes and an active child; B: inactive, with an active child; C: one disabled probe and one enabled.
    private const string Scene = """
        {"objects": [
          {"name": "A", "behaviors": [{"type": "LifeProbe", "fields": {"Tag": "1"}}, {"type": "LifeProbe", "fields": {"Tag": "2"}}],
           "children": [{"name": "A1", "behaviors": [{"type": "LifeProbe"}]}]},
          {"name": "B", "active": false, "behaviors": [{"type": "LifeProbe"}],
           "children": [{"name": "B1", "behaviors": [{"type": "LifeProbe"}]}]},
          {"name": "C", "behaviors": [{"type": "LifeProbe", "enabled": false, "fields": {"Tag": "off"}}, {"type": "LifeProbe", "fields": {"Tag": "on"}}]}
        ]}
        """;

    [Fact]
    public void LoadCreatesThenEnablesEachBehaviourInFileOrderAndStartsThemOnceInTheFirstFrame()
    {
        using var h = new EngineHarness();
        h.Load("Life", Scene);

        // B and B1 are missing because B is inactive, and C.off because it is disabled: they do
        // not even get their created call at load. Created and enabled come as a pair for one
        // behaviour before the next behaviour's turn.
        Assert.Equal(["A.1 created", "A.1 enabled", "A.2 created", "A.2 enabled", "A1 created", "A1 enabled", "C.on created", "C.on enabled"], h.Calls.All);

        h.Calls.Clear();
        h.Frames(1);
        // A phase goes through the whole tree before the next one starts, so A1 has begun before
        // A.1 ticks.
        Assert.Equal(
            ["A.1 begin", "A.2 begin", "A1 begin", "C.on begin",
             "A.1 tick", "A.2 tick", "A1 tick", "C.on tick",
             "A.1 late", "A.2 late", "A1 late", "C.on late"],
            h.Calls.InFrame(1));

        h.Frames(2);
        Assert.DoesNotContain(h.Calls.InFrame(2), e => e.EndsWith(" begin"));
        Assert.Equal(["A.1 tick", "A.2 tick", "A1 tick", "C.on tick", "A.1 late", "A.2 late", "A1 late", "C.on late"], h.Calls.InFrame(3));
    }

    /// <summary>
    /// Steps, separated by ';': "frame" runs one frame; "PATH on|off|destroy" acts on a node;
    /// "PATH#i enable|disable" switches its i-th behaviour. Expected: the moments recorded by
    /// all the steps (ticks left out), after the scene was loaded and one frame has run.
    /// </summary>
    [Theory]
    [InlineData("B on", "B created, B enabled, B1 created, B1 enabled")]
    [InlineData("B on; frame", "B created, B enabled, B1 created, B1 enabled, B begin, B1 begin")]
    [InlineData("B on; B on", "B created, B enabled, B1 created, B1 enabled")]
    [InlineData("B/B1 off; B on", "B created, B enabled")]
    [InlineData("B#0 disable; B on", "B1 created, B1 enabled")]
    [InlineData("B off", "")]
    [InlineData("A off", "A.1 disabled, A.2 disabled, A1 disabled")]
    [InlineData("A off; A off", "A.1 disabled, A.2 disabled, A1 disabled")]
    [InlineData("A off; A on; frame", "A.1 disabled, A.2 disabled, A1 disabled, A.1 enabled, A.2 enabled, A1 enabled")]
    [InlineData("A/A1 off; A off; A on", "A1 disabled, A.1 disabled, A.2 disabled, A.1 enabled, A.2 enabled")]
    [InlineData("A/A1 on", "")]
    [InlineData("C#0 enable", "C.off created, C.off enabled")]
    [InlineData("C#0 enable; frame", "C.off created, C.off enabled, C.off begin")]
    [InlineData("C#0 disable", "")]
    [InlineData("A#0 disable", "A.1 disabled")]
    [InlineData("A#0 disable; A#0 disable", "A.1 disabled")]
    [InlineData("A#0 disable; A#0 enable; frame", "A.1 disabled, A.1 enabled")]
    [InlineData("A#0 disable; A off; A on", "A.1 disabled, A.2 disabled, A1 disabled, A.2 enabled, A1 enabled")]
    [InlineData("A off; A#0 disable; A#0 enable", "A.1 disabled, A.2 disabled, A1 disabled")]
    [InlineData("A destroy", "")]
    [InlineData("A destroy; frame", "A.1 disabled, A.2 disabled, A1 disabled, A.1 destroyed, A.2 destroyed, A1 destroyed")]
    [InlineData("A/A1 destroy; A destroy; frame", "A1 disabled, A.1 disabled, A.2 disabled, A1 destroyed, A.1 destroyed, A.2 destroyed")]
    [InlineData("A destroy; A/A1 destroy; A on; A off; frame", "A.1 disabled, A.2 disabled, A1 disabled, A.1 destroyed, A.2 destroyed, A1 destroyed")]
    [InlineData("C#1 disable; C destroy; frame", "C.on disabled, C.on destroyed")]
    [InlineData("B destroy; frame", "")]
    [InlineData("A off; A destroy; frame", "A.1 disabled, A.2 disabled, A1 disabled, A.1 destroyed, A.2 destroyed, A1 destroyed")]
    public void MomentsFollowRealChangesOnly(string steps, string expected)
    {
        using var h = new EngineHarness();
        h.Load("Life", Scene);
        // The first frame uses up the begin calls of A and C, so after the clear a begin can only
        // come from a step, as in "B on; frame".
        h.Frames(1);
        h.Calls.Clear();

        // Nodes are fetched before the steps run, since a step may act on a node that is already
        // destroyed, as in "A destroy; A/A1 destroy; A on".
        var nodes = new[] { "A", "A/A1", "B", "B/B1", "C" }.ToDictionary(p => p, h.Node);
        foreach (var step in steps.Split(';', StringSplitOptions.TrimEntries))
        {
            if (step == "frame")
            {
                h.Frames(1);
                continue;
            }
            // "C#1 disable" gives target "C#1" and verb "disable"; the hash at 1 splits the target
            // into node "C" and behaviour index 1. Without '#', hash is -1 and the whole target is
            // the node's path.
            var (target, verb) = (step.Split(' ')[0], step.Split(' ')[1]);
            var hash = target.IndexOf('#');
            var node = nodes[hash < 0 ? target : target[..hash]];
            switch (verb)
            {
                case "on": node.SetActive(true); break;
                case "off": node.SetActive(false); break;
                case "destroy": node.Destroy(); break;
                case "enable": node.Behaviors[int.Parse(target[(hash + 1)..])].Enabled = true; break;
                case "disable": node.Behaviors[int.Parse(target[(hash + 1)..])].Enabled = false; break;
                default: throw new ArgumentException(step);
            }
        }

        // Splitting an empty string gives one empty entry, not none, so the cases that expect
        // silence need their own empty list.
        Assert.Equal(expected.Length == 0 ? [] : expected.Split(", "), h.Calls.TakeMoments());
    }

    [Fact]
    public void DestroyedNodeReadsAsNotSetAtOnceGetsNoFurtherCallsAndIsRemovedAtTheEndOfTheFrame()
    {
        using var h = new EngineHarness();
        h.Load("Life", Scene);
        h.Frames(1);
        var a = h.Node("A");
        var child = h.Node("A/A1");
        var first = h.Probe("A", 0);
        var second = h.Probe("A", 1);
        var seen = new List<bool>();
        first.At = (p, moment) =>
        {
            // The hook also hears A.1's disabled and destroyed moments later in this frame, so
            // without the moment check Destroy would be called again from inside them. Frame 2 is
            // the next to run, as frame 1 has passed.
            if (moment != "tick" || p.Runtime.Clock.Frame != 2) return;
            a.Destroy();
            // Read inside the tick, before the end of the frame removes anything: a destroyed
            // node's child and behaviours count as gone at once.
            seen.AddRange([a.IsAlive, child.IsAlive, NodeBehavior.IsSet(second), NodeBehavior.IsSet(child.Behaviors[0])]);
        };

        h.Frames(1);

        Assert.Equal([false, false, false, false], seen);
        // A.1 had already ticked when it destroyed its node; nothing of A ticked after that.
        Assert.Equal(["A.1 tick", "C.on tick", "C.on late",
                      "A.1 disabled", "A.2 disabled", "A1 disabled", "A.1 destroyed", "A.2 destroyed", "A1 destroyed"],
                     h.Calls.InFrame(2));
        Assert.Null(h.Runtime.FindNode("A"));
        Assert.DoesNotContain(a, h.Runtime.Roots);

        h.Calls.Clear();
        h.Frames(3);
        Assert.DoesNotContain(h.Calls.All, e => e.StartsWith('A'));
    }

    [Fact]
    public void BehaviourSwitchedOnDuringTheTicksStartsInTheNextFramesStartPhaseBeforeItsFirstTick()
    {
        using var h = new EngineHarness();
        h.Load("Life", Scene);
        h.Frames(1);
        var b = h.Node("B");
        h.Probe("A", 0).At = (p, moment) =>
        {
            // SetActive makes the created and enabled calls before it returns, so they land in the
            // log between A.1's tick and A.2's.
            if (moment == "tick" && p.Runtime.Clock.Frame == 2) b.SetActive(true);
        };

        h.Frames(2);

        // B is enabled by now but has not begun, so it gets neither tick nor late in frame 2.
        Assert.Equal(["A.1 tick", "B created", "B enabled", "B1 created", "B1 enabled", "A.2 tick", "A1 tick", "C.on tick",
                      "A.1 late", "A.2 late", "A1 late", "C.on late"], h.Calls.InFrame(2));
        // Two begins and five ticks make the seven entries taken. B ticks in its tree place, right
        // after A1, and not behind the nodes that were active earlier.
        Assert.Equal(["B begin", "B1 begin", "A.1 tick", "A.2 tick", "A1 tick", "B tick", "B1 tick"], h.Calls.InFrame(3).Take(7));
    }

    [Fact]
    public void NodesBuiltInCodeFollowTheSameRules()
    {
        using var h = new EngineHarness();
        h.Load("Life", Scene);
        var parent = h.Node("A");

        var late = new SceneNode("Late");
        late.Add(new LifeProbe());
        parent.AddChild(late);
        var hidden = new SceneNode("Hidden");
        // Switched off before its probe is added and before it joins A, so the probe stays
        // uncalled even under an active parent.
        hidden.SetActive(false);
        hidden.Add(new LifeProbe());
        parent.AddChild(hidden);
        h.Node("B").AddChild(new SceneNode("UnderInactive")).Add(new LifeProbe());
        parent.Add(new LifeProbe { Tag = "added" });

        // Skips the eight entries written by the load. No frame has run yet, so created and
        // enabled come from the adding itself and there is no begin.
        Assert.Equal(["Late created", "Late enabled", "A.added created", "A.added enabled"], h.Calls.All.Skip(8));

        // A node added under a destroyed node is destroyed with it and never called.
        parent.Destroy();
        var orphan = new SceneNode("Orphan");
        orphan.Add(new LifeProbe());
        parent.AddChild(orphan);
        Assert.False(orphan.IsAlive);
        h.Frames(1);
        Assert.DoesNotContain(h.Calls.All, e => e.StartsWith("Orphan") || e.StartsWith("Hidden") || e.StartsWith("UnderInactive"));
    }

    [Fact]
    public void FailuresInBehavioursAndMainThreadCallbacksAreLoggedAndTheFrameGoesOn()
    {
        using var h = new EngineHarness(rethrow: false);
        h.Load("Life", Scene);
        h.Probe("A", 0).At = (_, moment) =>
        {
            // The probe logs its tick before it calls the hook, so "A.1 tick" is in the log
            // although the tick fails.
            if (moment == "tick") throw new InvalidOperationException("tick broke");
        };
        h.Runtime.MainQueue.Post(() => throw new InvalidOperationException("callback broke"));
        h.Runtime.MainQueue.Post(() => h.Calls.Add(h.Runtime.Clock.Frame, "second callback"));

        h.Frames(2);

        // The second callback is taken out here and looked for separately, so its place among the
        // frame's entries is not pinned.
        Assert.Equal(
            ["A.1 begin", "A.2 begin", "A1 begin", "C.on begin",
             "A.1 tick", "A.2 tick", "A1 tick", "C.on tick", "A.1 late", "A.2 late", "A1 late", "C.on late"],
            h.Calls.InFrame(1).Where(e => e != "second callback"));
        Assert.Contains("second callback", h.Calls.InFrame(1));
        // A failed tick does not switch the behaviour off: A.1 is still called in the next frame.
        Assert.Contains("A.1 late", h.Calls.InFrame(2));
        // The callback fails once and the tick in both frames, which makes three errors; the
        // callback's line comes first because the queue runs before the ticks.
        Assert.Equal(
            ["A main-thread callback failed: InvalidOperationException: callback broke",
             "LifeProbe on 'A' failed in OnTick: InvalidOperationException: tick broke",
             "LifeProbe on 'A' failed in OnTick: InvalidOperationException: tick broke"],
            h.Runtime.Log.Lines);
        Assert.Equal(3, h.Runtime.AbsorbedErrors.Count);
    }
    [Fact]
    public void FindAllGivesTheBehavioursOfATypeInTreeOrderParentsFirstAndDropsDestroyedNodes()
    {
        using var h = new EngineHarness();
        h.Load("Life", Scene);
        // Switched-off nodes and disabled behaviours are found too; only destroyed ones drop out.
        Assert.Equal(["A.1", "A.2", "A1", "B", "B1", "C.off", "C.on"], h.Runtime.FindAll<LifeProbe>().Select(p => p.Id));
        // Asked of a node, the search covers only that node's own behaviours: A1 is a child of A
        // and is not listed.
        Assert.Equal(["A.1", "A.2"], h.Node("A").FindAll<LifeProbe>().Select(p => p.Id));
        Assert.Empty(h.Node("A").FindAll<CallLog>());

        h.Node("A").Destroy();
        h.Frames(1);
        Assert.Equal(["B", "B1", "C.off", "C.on"], h.Runtime.FindAll<LifeProbe>().Select(p => p.Id));
    }

    [Fact]
    public void WhatFindAllFoundStaysAsItWasWhenTheTreeChangesWhileItIsGoneThrough()
    {
        using var h = new EngineHarness();
        h.Load("Life", Scene);
        var seen = new List<string>();
        foreach (var probe in h.Runtime.FindAll<LifeProbe>())
        {
            seen.Add(probe.Id);
            // A node made while going through the list neither fails the walk nor shows up in it.
            h.Spawn("Late");
        }
        Assert.Equal(["A.1", "A.2", "A1", "B", "B1", "C.off", "C.on"], seen);
    }
}
