using System.Diagnostics;
using System.Numerics;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Window;

namespace Glimmerkin.Tests.Window;

/// <summary>
/// The input recorder is made ready on a worker while the window opens and hears from the moment
/// it is handed over: the pointer moved before (before the window was there) is not the window's input.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RecorderStartTests(DisplayHolder display)
{
    private static readonly TimeSpan DisplayTime = TimeSpan.FromSeconds(10);

    [WindowFact]
    public void The_recorder_made_ready_ahead_hears_what_follows_its_hand_over_and_nothing_before()
    {
        _ = display.Display;
        using var ready = new ManualResetEventSlim();
        var keyCodes = new Dictionary<byte, Key> { [38] = Key.Enter };
        var start = RecorderStart.Begin(_ =>
        {
            ready.Set();
            return keyCodes;
        });
        Assert.True(ready.Wait(DisplayTime), "the recorder was not made ready");
        // Two places, so at least one is a move whatever the pointer's place was.
        XTools.Run("xdotool", "mousemove", "11", "13");
        XTools.Run("xdotool", "mousemove", "17", "19");

        using var recorder = start.Take(out var keys, out var reason);
        Assert.True(recorder is not null, reason);
        Assert.Same(keyCodes, keys);
        XTools.Run("xdotool", "mousemove", "301", "307");
        var heard = new List<Vector2>();
        var watch = Stopwatch.StartNew();
        while (!heard.Contains(new Vector2(301, 307)) && watch.Elapsed < DisplayTime)
        {
            heard.AddRange(recorder.Take().Where(r => r.Type == XRecordNative.MotionNotify).Select(r => r.Root));
            // The display's pace, not app time: the record comes when the server sends it.
            Thread.Sleep(2);
        }

        Assert.Contains(new Vector2(301, 307), heard);
        Assert.DoesNotContain(new Vector2(11, 13), heard);
        Assert.DoesNotContain(new Vector2(17, 19), heard);
    }

    [WindowFact]
    public void A_recorder_discarded_before_it_is_ready_is_let_go_once_it_is()
    {
        _ = display.Display;
        using var release = new ManualResetEventSlim();
        XInputRecorder? made = null;
        var start = RecorderStart.Begin(r =>
        {
            made = r;
            release.Wait(DisplayTime);
            return [];
        });
        start.Discard();
        release.Set();
        Assert.Throws<InvalidOperationException>(() => start.Take(out _, out _));
        var watch = Stopwatch.StartNew();
        while ((made is null || !made.IsDisposed) && watch.Elapsed < DisplayTime) Thread.Sleep(2);
        Assert.True(made is { IsDisposed: true }, "the discarded recorder was not let go");
    }
}
