namespace Glimmerkin.Platform.Engine;

/// <summary>A step boundary of a timed sequence. Sequences yield these.</summary>
public abstract class Wait
{
    private Wait() { }

    /// <summary>Resume on the first frame whose time reaches now + <paramref name="seconds"/>.</summary>
    public static Wait Seconds(double seconds) => new SecondsWait(seconds);

    /// <summary>Resume on the next frame.</summary>
    public static readonly Wait Frame = new FrameWait();

    /// <summary>Resume on the first later frame in which <paramref name="condition"/> is true; tested once a frame.</summary>
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    /// <summary>
    /// Resume in the first later frame that sees <paramref name="request"/> done. Requests complete
    /// in the main-thread queue phase, so the sequence resumes in the frame that picked the answer up.
    /// </summary>
    public static Wait For(IAwaitable request) => new UntilWait(() => request.IsDone);

    internal sealed class SecondsWait(double seconds) : Wait
    {
        public double Duration { get; } = seconds;
    }

    internal sealed class FrameWait : Wait { }

    internal sealed class UntilWait(Func<bool> condition) : Wait
    {
        public Func<bool> Condition { get; } = condition;
    }
}
