using System.Runtime.InteropServices;

namespace Glimmerkin.Platform.Window;

/// <summary>
/// The system's steady clock (CLOCK_MONOTONIC), read and slept on by absolute instants: a sleep
/// to a deadline wakes at that instant (give or take the scheduler), where a sleep of a whole
/// number of milliseconds would round every frame's wait up.
/// </summary>
internal static partial class MonotonicClock
{
    private const string C = "libc.so.6";
    private const int ClockMonotonic = 1;
    private const int TimerAbsolute = 1;
    private const int Interrupted = 4;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport(C, EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec now);

    [LibraryImport(C, EntryPoint = "clock_nanosleep")]
    private static partial int ClockNanoSleep(int clock, int flags, in TimeSpec until, IntPtr remaining);

    /// <summary>Now, in nanoseconds.</summary>
    public static long Now()
    {
        if (ClockGetTime(ClockMonotonic, out var now) != 0) throw new InvalidOperationException("the steady clock cannot be read");
        return now.Seconds * 1_000_000_000 + now.Nanoseconds;
    }

    /// <summary>Sleeps until <paramref name="instant"/> (nanoseconds of <see cref="Now"/>); at once when it has passed.</summary>
    public static void SleepUntil(long instant)
    {
        var until = new TimeSpec { Seconds = instant / 1_000_000_000, Nanoseconds = instant % 1_000_000_000 };
        // A signal may cut the sleep short: the deadline stays the same, so it simply goes on.
        while (ClockNanoSleep(ClockMonotonic, TimerAbsolute, until, IntPtr.Zero) == Interrupted) { }
    }
}
