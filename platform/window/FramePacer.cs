namespace Glimmerkin.Platform.Window;

/// <summary>
/// Holds the window's frames to a rate by deadlines: each frame ends when it is due, one period
/// after the frame before was due (not after that one ended), and the wait sleeps to that very
/// instant, so neither a sleep's late wake-up nor a rounded millisecond carries from one frame
/// to the next and the rate holds on average. A frame a little late leaves the next one less
/// time; one more than a whole period late starts the schedule afresh from itself, so frames
/// lost are not made up in a burst. A change of rate starts it afresh too.
/// </summary>
/// <param name="now">The current instant, in nanoseconds of a steady clock.</param>
/// <param name="sleepUntil">Sleeps until the given instant of that clock (never more than one period away).</param>
internal sealed class FramePacer(Func<long> now, Action<long> sleepUntil)
{
    private const long NanosPerSecond = 1_000_000_000;

    private long _due;
    private int _rate;

    /// <summary>A pacer on the system's steady clock.</summary>
    public FramePacer() : this(MonotonicClock.Now, MonotonicClock.SleepUntil) { }

    /// <summary>When the frame that ended last was due, in the clock's nanoseconds.</summary>
    public long LastDue => _due;

    /// <summary>Ends a frame at <paramref name="rate"/> frames a second: waits until it is due, or not at all when it is late.</summary>
    public void EndFrame(int rate)
    {
        var t = now();
        if (rate != _rate || _due == 0)
        {
            // Nothing to keep time with yet: this frame starts the schedule.
            _rate = rate;
            _due = t;
            return;
        }
        var period = NanosPerSecond / rate;
        var next = _due + period;
        if (t - next > period)
        {
            _due = t;
            return;
        }
        if (t < next) sleepUntil(next);
        _due = next;
    }
}
