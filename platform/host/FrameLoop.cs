/*
 * Runs the app's frames, headless in a plain loop or as callbacks from a window, and turns the way
 * the run ended into a process exit code. Both ways call NextScriptStep before each frame, so the
 * script acts first and can stop the run. The reason for such a stop is kept in fields that Finish
 * reads, so Finish belongs after the run method has returned.
 */
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Wiring;

namespace Glimmerkin.Platform.Host;

/// <summary>The frames of one run: when each stops, and what the script said.</summary>
internal sealed class FrameLoop(Runtime runtime, ScriptSession? session, long? maxFrames)
{
    private long _framesRun;
    private ScriptFailure? _failure;
    private bool _scriptEnded;
    private SceneFormatException? _brokenScene;

    /// <summary>
    /// Tested before a frame runs: a limit of 3 lets counts 0, 1 and 2 through, and a limit of 0
    /// runs no frame.
    /// </summary>
    private bool FramesUsedUp => maxFrames is long max && _framesRun >= max;

    public void RunHeadless(TextWriter output)
    {
        var timed = session is null && maxFrames is null;
        if (timed) output.WriteLine($"No script and no --frames: running {GuideHost.DefaultHeadlessSeconds:0} s of app time.");
        while (!runtime.QuitRequested && !FramesUsedUp)
        {
            if (timed && runtime.Clock.Reached(GuideHost.DefaultHeadlessSeconds)) break;
            if (!NextScriptStep()) break;
            runtime.Http.WaitForYoungRequests(GuideHost.RequestBudget);
            runtime.RunFrame();
            _framesRun++;
        }
    }

    public void RunInWindow(IWindowBackend window, HostContext host)
    {
        var stop = false;
        window.Run(host, dt =>
        {
            // Once the script has ended or failed, a further callback must not step it again.
            if (stop) return;
            if (!NextScriptStep()) { stop = true; return; }
            runtime.RunFrame(dt);
            _framesRun++;
        }, () => stop || runtime.QuitRequested || FramesUsedUp);
    }

    /// <summary>False when the script has ended or failed, or a scene file proved broken: no more frames.</summary>
    private bool NextScriptStep()
    {
        // Looked at before the script, so a broken scene also stops a run without one.
        if (runtime.Scenes.BackgroundFault is { } broken)
        {
            _brokenScene = broken;
            return false;
        }
        if (session is null) return true;
        try
        {
            if (session.BeforeFrame()) return true;
            _scriptEnded = true;
            return false;
        }
        catch (ScriptFailure f)
        {
            _failure = f;
            return false;
        }
    }

    public int Finish(TextWriter output, TextWriter error)
    {
        // A run shorter than the check still reports a broken scene file.
        try { runtime.Scenes.WaitForBackgroundCheck(); }
        catch (SceneFormatException e) { _brokenScene ??= e; }
        // A broken scene outranks a script failure: with both, the exit code is 2, not 1.
        if (_brokenScene is not null)
        {
            error.WriteLine($"glimmerkin: {GuideHost.OneLine(_brokenScene.Message)}");
            return GuideHost.ExitBadStart;
        }
        if (_failure is not null)
        {
            error.WriteLine(LogText.Line(_failure.Message));
            return GuideHost.ExitScriptFailed;
        }
        if (session is null) return GuideHost.ExitOk;
        // Lines passed over with --keep-going were told as they failed; they still fail the run.
        var ended = session.PassedOver > 0 ? GuideHost.ExitScriptFailed : GuideHost.ExitOk;
        if (_scriptEnded) return ended;
        if (runtime.QuitRequested)
        {
            // Quitting early fails the run only if some script line never began.
            if (session.FirstLineNotBegun is ScriptLine left)
            {
                error.WriteLine($"script line {left.Number} ({left.Shown}): did not run, the app quit first");
                return GuideHost.ExitScriptFailed;
            }
            return ended;
        }
        // The script is unfinished and the app did not quit, as when the frame limit runs out;
        // that alone is no failure.
        if (session.CurrentLine is ScriptLine at)
            output.WriteLine($"Stopped after {_framesRun} frames, at script line {at.Number} ({at.Shown}).");
        return ended;
    }
}
