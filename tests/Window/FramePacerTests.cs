using Glimmerkin.Platform.Window;

namespace Glimmerkin.Tests.Window;

/// <summary>The window's frame pacing on a clock of the test's own: deadlines, not waits, so lateness never adds up.</summary>
public sealed class FramePacerTests
{
    private const long Second = 1_000_000_000;
    private const long Period = Second / 60;

    /// <summary>A clock that only moves when a frame works or the pacer sleeps; every sleep wakes <paramref name="wakeLate"/> after its instant.</summary>
    private sealed class FakeClock(long wakeLate)
    {
        public long Now { get; private set; } = 5 * Second;
        public List<long> SleptUntil { get; } = [];

        public void Work(long nanoseconds) => Now += nanoseconds;

        public void SleepUntil(long instant)
        {
            SleptUntil.Add(instant);
            Now = Math.Max(Now, instant) + wakeLate;
        }

        public FramePacer Pacer() => new(() => Now, SleepUntil);
    }

    [Theory]
    [InlineData(0, 2_000_000)]          // wakes on time, short frames
    [InlineData(400_000, 2_000_000)]    // the scheduler wakes it 0.4 ms late every time
    [InlineData(900_000, 15_000_000)]   // long frames and late wake-ups: still within the period
    public void Frames_end_at_their_deadlines_and_late_wake_ups_do_not_add_up(long wakeLate, long work)
    {
        var clock = new FakeClock(wakeLate);
        var pacer = clock.Pacer();
        pacer.EndFrame(60);
        var start = pacer.LastDue;
        for (var i = 0; i < 300; i++)
        {
            clock.Work(work);
            pacer.EndFrame(60);
        }
        // Every frame slept to its own deadline, one period after the one before was due.
        Assert.Equal(Enumerable.Range(1, 300).Select(k => start + k * Period), clock.SleptUntil);
        // 300 frames at 60 a second took 5 s, give or take the last wake-up: no frame's lateness carried on.
        Assert.InRange(clock.Now - start, 300 * Period, 300 * Period + wakeLate);
    }

    [Fact]
    public void A_frame_a_little_late_is_made_up_by_the_next_and_one_a_period_late_starts_afresh()
    {
        var clock = new FakeClock(0);
        var pacer = clock.Pacer();
        pacer.EndFrame(60);
        var start = pacer.LastDue;

        // Half a period over: no sleep, and the next frame still ends at its own deadline.
        clock.Work(Period + Period / 2);
        pacer.EndFrame(60);
        Assert.Empty(clock.SleptUntil);
        Assert.Equal(start + Period, pacer.LastDue);
        clock.Work(Period / 4);
        pacer.EndFrame(60);
        Assert.Equal([start + 2 * Period], clock.SleptUntil);

        // Three periods over: the frames lost are not rushed through; the schedule starts at this frame.
        clock.Work(3 * Period);
        pacer.EndFrame(60);
        var restart = clock.Now;
        Assert.Equal(restart, pacer.LastDue);
        Assert.Single(clock.SleptUntil);
        clock.Work(1_000_000);
        pacer.EndFrame(60);
        Assert.Equal(restart + Period, clock.SleptUntil[^1]);
    }

    [Fact]
    public void A_new_rate_starts_the_schedule_at_the_frame_that_asks_for_it()
    {
        var clock = new FakeClock(0);
        var pacer = clock.Pacer();
        pacer.EndFrame(60);
        clock.Work(1_000_000);
        pacer.EndFrame(60);
        clock.Work(1_000_000);
        pacer.EndFrame(30);
        var changed = clock.Now;
        Assert.Equal(changed, pacer.LastDue);
        clock.Work(1_000_000);
        pacer.EndFrame(30);
        Assert.Equal(changed + Second / 30, clock.SleptUntil[^1]);
    }

    [Fact]
    public async Task The_steady_clock_sleeps_to_an_instant_and_not_at_all_for_one_gone_by()
    {
        // Bounded: a clock call that slept far too long fails here rather than hanging the run.
        var sleeper = Task.Run(() =>
        {
            MonotonicClock.SleepUntil(MonotonicClock.Now() - Second);
            var target = MonotonicClock.Now() + 2_000_000;
            MonotonicClock.SleepUntil(target);
            return MonotonicClock.Now() - target;
        });
        var late = await sleeper.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(late >= 0, $"woke {-late} ns before the instant");
    }
}
