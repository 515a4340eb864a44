/*
 * Pins down the frame in which a timed sequence resumes after each kind of wait, and what becomes
 * of it when its node is destroyed or a step throws. Most tests go through Run, which spawns a
 * LifeProbe whose sequence, Steps, notes the clock's frame before the first wait and after each
 * one. The test then advances the harness and compares the noted frames with the expected ones.
 * Run hands the harness over undisposed, so its caller must dispose it. The last test leaves
 * sequences aside and checks how the clock counts measured frame times.
 */
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Tests.Engine;

public class WaitTests
{
    /// <summary>Starts a sequence in OnBegin (frame 1) that records the frame of each step.</summary>
    private static (EngineHarness H, List<long> Frames, LifeProbe Probe) Run(double step, params Func<Wait?>[] waits)
    {
        var h = new EngineHarness(step);
        var frames = new List<long>();
        var probe = h.Spawn("Owner", p => p.Steps = self => Steps(self, frames, waits));
        // The list returned is the one the sequence keeps appending to, so callers can watch its
        // progress as frames run.
        return (h, frames, probe);
    }

    /// <summary>
    /// Each wait is made by calling its function when the sequence reaches it. A sequence that runs
    /// to its end with n waits records n + 1 frames.
    /// </summary>
    private static IEnumerable<Wait?> Steps(LifeProbe self, List<long> frames, Func<Wait?>[] waits)
    {
        frames.Add(self.Runtime.Clock.Frame);
        foreach (var wait in waits)
        {
            yield return wait();
            frames.Add(self.Runtime.Clock.Frame);
        }
    }

    /// <summary>A wait resumes on the first frame whose time reaches the deadline, never in the frame that yielded.</summary>
    [Theory]
    [InlineData(1.0 / 60, 13.0, 781)]
    [InlineData(1.0 / 60, 0.5, 31)]
    [InlineData(1.0 / 60, 1.0 / 60, 2)]
    [InlineData(1.0 / 60, 0.02, 3)]
    [InlineData(1.0 / 60, 0.001, 2)]
    [InlineData(1.0 / 60, 0.0, 2)]
    [InlineData(1.0 / 60, -1.0, 2)]
    [InlineData(1.0 / 30, 13.0, 391)]
    [InlineData(1.0 / 30, 0.5, 16)]
    [InlineData(1.0 / 30, 0.04, 3)]
    [InlineData(0.1, 0.3, 4)]
    [InlineData(0.1, 0.25, 4)]
    [InlineData(0.1, 0.05, 2)]
    [InlineData(0.1, 13.0, 131)]
    public void SecondsWaitResumesOnTheFirstFrameThatReachesItsDeadline(double step, double seconds, long resumeFrame)
    {
        // With a step of 0.1 and a wait of 0.25, the sequence yields in frame 1 at time 0.1, so
        // its deadline is 0.35. Frame 3 is at 0.3 and frame 4 at 0.4, so it resumes in frame 4.
        var (h, frames, _) = Run(step, () => Wait.Seconds(seconds));
        using (h)
        {
            // Math.Max keeps the time allowed at one second or more when the wait is zero or
            // negative.
            Assert.True(h.Runtime.RunUntil(() => frames.Count == 2, Math.Max(seconds, 0) + 1));
            Assert.Equal([1L, resumeFrame], frames);
            // The wait starts at the time of frame 1, which is one fixed step. The 1e-9 absorbs
            // rounding in the summed steps.
            Assert.True(h.Runtime.Clock.Time + 1e-9 >= h.Runtime.Clock.FixedStep + seconds);
        }
    }

    [Fact]
    public void FrameAndNullWaitsResumeOnTheNextFrame()
    {
        var (h, frames, _) = Run(1.0 / 60, () => Wait.Frame, () => null, () => Wait.Frame);
        using (h)
        {
            h.Frames(6);
            Assert.Equal([1L, 2L, 3L, 4L], frames);
        }
    }

    [Fact]
    public void UntilIsTestedOnceAFrameFromTheNextFrameOn()
    {
        var tests = new List<long>();
        // The conditions read the clock of a harness that Run has not returned yet, so they
        // capture this variable. It must be set before any frame runs, or the first test of the
        // condition, in frame 2, would meet null.
        EngineHarness? harness = null;
        bool Condition()
        {
            var frame = harness!.Runtime.Clock.Frame;
            tests.Add(frame);
            return frame >= 5;
        }
        var alreadyTrue = new List<long>();
        var (h, frames, _) = Run(1.0 / 60,
            () => Wait.Until(Condition),
            () => Wait.Until(() => { alreadyTrue.Add(harness!.Runtime.Clock.Frame); return true; }));
        harness = h;
        using (h)
        {
            h.Frames(8);
            Assert.Equal([1L, 5L, 6L], frames);
            Assert.Equal([2L, 3L, 4L, 5L], tests);
            // The second wait is yielded in frame 5, and even a condition that is already true is
            // not tested until frame 6.
            Assert.Equal([6L], alreadyTrue);
        }
    }

    [Fact]
    public void ForResumesInTheFrameThatSeesTheRequestDone()
    {
        var request = new Flag();
        var (h, frames, _) = Run(1.0 / 60, () => Wait.For(request));
        using (h)
        {
            h.Frames(3);
            // Posted after frame 3, the action has to run before waits are tested in frame 4; if
            // it ran after them, the sequence would resume in frame 5.
            h.Runtime.MainQueue.Post(() => request.IsDone = true);
            h.Frames(3);
            Assert.Equal([1L, 4L], frames);
        }
    }

    [Fact]
    public void SequenceEndsWithItsOwnerAndRunsNoStepAfterward()
    {
        // A hundred one-frame waits outlast the ten frames run below, so the sequence cannot
        // simply finish by itself.
        var (h, frames, probe) = Run(1.0 / 60, Enumerable.Repeat<Func<Wait?>>(() => Wait.Frame, 100).ToArray());
        using (h)
        {
            probe.At = (self, moment) =>
            {
                if (moment == "tick" && self.Runtime.Clock.Frame == 5) self.Node.Destroy();
            };
            h.Frames(10);
            // The node goes in the tick of frame 5, and the step due in that frame is dropped, so
            // 4 is the last entry.
            Assert.Equal([1L, 2L, 3L, 4L], frames);
            Assert.Equal(0, h.Runtime.RunningSequences);
        }
    }

    [Fact]
    public void SequenceOfANodeDestroyedInTheFrameItStartedStillRanItsFirstStep()
    {
        var (h, frames, probe) = Run(1.0 / 60, () => Wait.Frame, () => Wait.Seconds(1));
        using (h)
        {
            probe.At = (self, moment) =>
            {
                if (moment == "begin") self.Node.Destroy();
            };
            // A hundred frames of 1/60 s last about 1.67 seconds, long enough for both waits to
            // run out had the sequence lived on.
            h.Frames(100);
            Assert.Equal([1L], frames);
            Assert.Equal(0, h.Runtime.RunningSequences);
        }
    }

    [Fact]
    public void FirstStepRunsInsideTheCallAndAFailingStepEndsOnlyThatSequence()
    {
        using var h = new EngineHarness(rethrow: false);
        var probe = h.Spawn("Owner");
        var order = new List<string>();

        probe.RunSequence(Failing(order));
        order.Add("after the call");
        probe.RunSequence(Counting(order));
        h.Frames(3);

        // RunSequence runs a sequence up to its first yield before returning, which puts "first
        // step" and "count 0" ahead of the frames. The three frames then add counts 1 to 3.
        Assert.Equal(["first step", "after the call", "count 0", "count 1", "count 2", "count 3"], order);
        Assert.Equal(["LifeProbe on 'Owner' failed in a timed sequence: InvalidOperationException: broken step"], h.Runtime.Log.Lines);
        // Counting has no end, so it is the one still running after Failing has thrown.
        Assert.Equal(1, h.Runtime.RunningSequences);
    }

    private static IEnumerable<Wait?> Failing(List<string> order)
    {
        order.Add("first step");
        yield return Wait.Frame;
        // Placed after a yield, the throw happens when the sequence is resumed by a frame, not
        // inside the RunSequence call.
        throw new InvalidOperationException("broken step");
    }

    private static IEnumerable<Wait?> Counting(List<string> order)
    {
        for (var i = 0; ; i++)
        {
            order.Add($"count {i}");
            yield return Wait.Frame;
        }
    }

    /// <summary>The window feeds measured frame times; each counts for at most a tenth of a second.</summary>
    [Theory]
    [InlineData(new[] { 0.05, 0.05, 0.05 }, new[] { 0.05, 0.1, 0.15 })]
    [InlineData(new[] { 0.05, 5.0, 0.0 }, new[] { 0.05, 0.15, 0.150001 })]
    [InlineData(new[] { 0.02, -1.0, 0.02 }, new[] { 0.02, 0.020001, 0.040001 })]
    public void MeasuredFrameTimesAreClamped(double[] measured, double[] times)
    {
        using var h = new EngineHarness();
        var seen = new List<double>();
        foreach (var m in measured)
        {
            h.Runtime.RunFrame(m);
            seen.Add(h.Runtime.Clock.Time);
        }
        // In the second row 5.0 counts as 0.1, giving 0.15, and 0.0 still moves the clock on by
        // 0.000001. A negative time does the same in the third row.
        Assert.Equal(times, seen, (a, b) => Math.Abs(a - b) < 1e-9);

        // Fixed steps carry on from there without drift.
        var start = h.Runtime.Clock.Time;
        h.Frames(600);
        Assert.Equal(start + 10.0, h.Runtime.Clock.Time, 9);
        Assert.Equal(measured.Length + 600, h.Runtime.Clock.Frame);
    }
}
