using System.Collections.Concurrent;

namespace Glimmerkin.Platform.Engine;

/// <summary>
/// Hands work from background threads (and from SDK stand-ins) to the main thread. Drained
/// once a frame, after input; work posted while draining waits for the next frame.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private int _inFlight;

    public void Post(Action action) => _queue.Enqueue(action);

    /// <summary>Counts background work that will post later, so drivers can wait for it.</summary>
    public void BeginBackgroundWork() => Interlocked.Increment(ref _inFlight);
    public void EndBackgroundWork() => Interlocked.Decrement(ref _inFlight);

    /// <summary>Background work that has not yet posted its result.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);
    public bool IsEmpty => _queue.IsEmpty;

    /// <summary>
    /// Runs the work queued so far. A failing item is handed to <paramref name="onError"/> and
    /// the rest still run; without a handler the exception goes to the caller.
    /// </summary>
    internal void Drain(Action<Exception>? onError = null)
    {
        var n = _queue.Count;
        for (var i = 0; i < n && _queue.TryDequeue(out var a); i++)
        {
            if (onError is null)
            {
                a();
                continue;
            }
            try { a(); }
            catch (Exception e) { onError(e); }
        }
    }
}
