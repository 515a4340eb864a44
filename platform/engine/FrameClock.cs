namespace Glimmerkin.Platform.Engine;

/// <summary>
/// App time. Headless runs advance by a fixed step; the window feeds measured, clamped
/// frame times. Nothing else in the app reads a stopwatch.
/// </summary>
public sealed class FrameClock
{
    public const double DefaultStep = 1.0 / 60.0;
    /// <summary>A window frame never counts for more than this, so a stall does not jump the app ahead.</summary>
    public const double MaxMeasuredStep = 0.1;

    private readonly Func<DateTime> _utcNow;

    public FrameClock(double fixedStep = DefaultStep, Func<DateTime>? utcNow = null)
    {
        if (!(fixedStep > 0)) throw new ArgumentOutOfRangeException(nameof(fixedStep), "the step must be positive");
        FixedStep = fixedStep;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    /// <summary>The calendar date and time in UTC: the one wall-clock reading app code may make.</summary>
    public DateTime UtcNow => _utcNow();

    public double FixedStep { get; }
    /// <summary>Frames run so far; the first frame is 1.</summary>
    public long Frame { get; private set; }
    /// <summary>Seconds of app time at the current frame.</summary>
    public double Time { get; private set; }
    /// <summary>Seconds since the previous frame.</summary>
    public float DeltaTime { get; private set; }
    /// <summary>The frame rate the app asked for; the window paces itself by it. -1 means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = -1;

    private long _fixedFrames;
    private double _measuredBase;

    /// <summary>Advances by the fixed step. Time is counted as frames × step, so it never drifts.</summary>
    internal void AdvanceFixed()
    {
        Frame++;
        _fixedFrames++;
        var previous = Time;
        Time = _measuredBase + _fixedFrames * FixedStep;
        DeltaTime = (float)(Time - previous);
    }

    /// <summary>Advances by a measured frame time, clamped to (0, <see cref="MaxMeasuredStep"/>].</summary>
    internal void AdvanceMeasured(double seconds)
    {
        var step = Math.Clamp(seconds, 1e-6, MaxMeasuredStep);
        Frame++;
        var previous = Time;
        _measuredBase = Time + step;
        _fixedFrames = 0;
        Time = _measuredBase;
        DeltaTime = (float)(Time - previous);
    }

    /// <summary>True once app time has reached <paramref name="deadline"/> (with a tolerance for rounding).</summary>
    public bool Reached(double deadline) => Time + 1e-9 >= deadline;
}
