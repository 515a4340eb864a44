/*
 * Runs the app's host in this process for 6000 frames with a module that logs once a frame, then
 * compares what the runtime still holds in memory with what reached the trace file. The module
 * keeps a reference to its runtime, so the test can read the counts after the run.
 */
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Host;
using Glimmerkin.Platform.Wiring;

namespace Glimmerkin.Tests.Automation;

/// <summary>A host run keeps in memory only what stays small: the trace goes to its file, the log keeps a window.</summary>
public sealed class LongRunMemoryTests : IDisposable
{
    private readonly TempApp _app = new();

    public void Dispose() => _app.Dispose();

    [Fact]
    public void TheTraceIsStreamedAndTheLogKeepsAWindowYetEarlyLinesStillMatch()
    {
        var chatter = new Chatter();
        var script = _app.Write("run.txt", "frames 6000\nexpect log \"line 1\"\nexpect log \"line 5999\"");

        var (exit, _, err) = _app.RunHere(null, [chatter], "--script", script, "--trace", _app.TracePath);

        Assert.True(exit == 0, err);
        var runtime = chatter.Runtime!;
        Assert.True(runtime.Trace.Events.Count < 10, $"{runtime.Trace.Events.Count} trace events kept in memory");
        // Anything from one to two windows passes, so the log may trim in batches; Written must
        // still count all 6000 lines.
        Assert.InRange(runtime.Log.Lines.Count, PlatformLog.KeptLines, 2 * PlatformLog.KeptLines);
        Assert.Equal(6000, runtime.Log.Written);
        Assert.Equal(6000, File.ReadLines(_app.TracePath).Count(l => l.Contains("\"kind\":\"log\"", StringComparison.Ordinal)));
    }

    /// <summary>Writes one log line a frame.</summary>
    private sealed class Chatter : IHostModule
    {
        public Runtime? Runtime { get; private set; }

        public void Attach(HostContext host)
        {
            var runtime = host.Runtime;
            Runtime = runtime;
            // The frame number makes each line distinct, which lets the script ask for an early
            // and a late one.
            runtime.FrameEnded += () => runtime.Log.Write($"line {runtime.Clock.Frame}");
        }
    }
}
