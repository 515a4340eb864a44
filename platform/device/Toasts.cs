using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Device;

/// <summary>
/// The phone's toasts: short messages near the bottom of the screen, each for
/// <see cref="ShowSeconds"/>, one after another in the order they were asked for. Any text is
/// shown as it is, an empty one too. Each is traced as kind "toast" when it is asked for, with
/// the app time it will show ("from", "until").
/// </summary>
public sealed class Toasts
{
    public const double ShowSeconds = 2.0;

    private readonly FrameClock _clock;
    private readonly Trace _trace;
    // Made by the first toast: most runs show none, and the queue's types are the start's to make otherwise.
    private Queue<ToastShowing>? _queue;
    private double _freeAt = double.NegativeInfinity;

    public Toasts(FrameClock clock, Trace trace)
    {
        _clock = clock;
        _trace = trace;
    }

    public ToastShowing Show(string? text)
    {
        var from = Math.Max(_clock.Time, _freeAt);
        var toast = new ToastShowing(text ?? "", from, from + ShowSeconds);
        _freeAt = toast.Until;
        (_queue ??= new Queue<ToastShowing>()).Enqueue(toast);
        _trace.Emit("toast", ("text", toast.Text), ("from", toast.From), ("until", toast.Until));
        return toast;
    }

    /// <summary>The toast on screen now, or null.</summary>
    public ToastShowing? Current
    {
        get
        {
            if (_queue is null) return null;
            var now = _clock.Time;
            while (_queue.TryPeek(out var first) && now >= first.Until) _queue.Dequeue();
            return _queue.TryPeek(out var head) && now >= head.From ? head : null;
        }
    }

    /// <summary>Toasts on screen or waiting their turn.</summary>
    public int Pending
    {
        get
        {
            _ = Current;
            return _queue?.Count ?? 0;
        }
    }
}
