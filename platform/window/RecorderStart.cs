using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Window;

/// <summary>
/// The input recorder made ready on a worker while the window opens: its two connections, its
/// record context and the display's key codes cost a few round trips to the X server. It starts
/// hearing only when <see cref="Take"/> hands it over, once the window is open, as a recorder
/// started there would: nothing from before the window is heard.
/// </summary>
internal sealed class RecorderStart
{
    /// <summary>Longest the window waits for the worker once it is open; a local display answers in a few milliseconds.</summary>
    public static readonly TimeSpan LongestWait = TimeSpan.FromSeconds(2);

    private readonly Task<(XInputRecorder? Recorder, Dictionary<byte, Key>? Keys, string Reason)> _work;
    private bool _settled;

    private RecorderStart(Task<(XInputRecorder?, Dictionary<byte, Key>?, string)> work) => _work = work;

    /// <summary>Makes the recorder ready on a worker; <paramref name="keysOf"/> reads the engine's keys of the display there too.</summary>
    public static RecorderStart Begin(Func<XInputRecorder, Dictionary<byte, Key>> keysOf) =>
        new(Task.Run<(XInputRecorder?, Dictionary<byte, Key>?, string)>(() =>
        {
            var recorder = XInputRecorder.TryPrepare(out var reason);
            if (recorder is null) return (null, null, reason);
            try
            {
                return (recorder, keysOf(recorder), reason);
            }
            catch
            {
                recorder.Dispose();
                throw;
            }
        }));

    /// <summary>
    /// The recorder, hearing from now on, with the engine's key of each recorded key code; null,
    /// with <paramref name="reason"/>, when there is none or the worker was not done within <see cref="LongestWait"/>.
    /// </summary>
    public XInputRecorder? Take(out Dictionary<byte, Key>? keys, out string reason)
    {
        keys = null;
        if (_settled) throw new InvalidOperationException("the recorder was taken or discarded already");
        bool done;
        try
        {
            done = _work.Wait(LongestWait);
        }
        catch (AggregateException e)
        {
            _settled = true;
            reason = $"the recorder could not be made ready ({e.InnerException?.Message})";
            return null;
        }
        if (!done)
        {
            Discard();
            reason = $"the X server did not make the recorder ready within {LongestWait.TotalSeconds:0} s";
            return null;
        }
        _settled = true;
        var (recorder, keyCodes, why) = _work.Result;
        reason = why;
        if (recorder is null || !recorder.Listen(out reason)) return null;
        keys = keyCodes;
        return recorder;
    }

    /// <summary>Lets go of a recorder that will not be taken, now or, when the worker is still busy, once it ends.</summary>
    public void Discard()
    {
        if (_settled) return;
        _settled = true;
        _work.ContinueWith(t => { if (t.IsCompletedSuccessfully) t.Result.Recorder?.Dispose(); }, TaskScheduler.Default);
    }
}
