using System.Diagnostics;

namespace Glimmerkin.Tests.Automation;

/// <summary>
/// Helpers of the kill tests: lanes of kill rounds run side by side, each on a thread and a data
/// folder of its own, and a round's kill lands the moment its point is seen rather than after a guess.
/// </summary>
internal static class KillRounds
{
    /// <summary>How long one lane may take before the test gives up on it.</summary>
    private static readonly TimeSpan LaneLimit = TimeSpan.FromSeconds(120);

    /// <summary>Runs <paramref name="lane"/> once for each lane number, all at the same time; a lane's failure fails the whole.</summary>
    public static void InLanes(int lanes, Action<int> lane)
    {
        var running = Enumerable.Range(0, lanes)
            .Select(n => Task.Factory.StartNew(() => lane(n), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default))
            .ToArray();
        Assert.True(Task.WaitAll(running, LaneLimit), $"the kill lanes did not finish within {LaneLimit.TotalSeconds} s");
    }

    /// <summary>
    /// How long a lane sleeps between two looks when no change is told: the notifications wake it
    /// sooner; this only bounds what a lost one could cost.
    /// </summary>
    private static readonly TimeSpan LookAgain = TimeSpan.FromMilliseconds(1);

    /// <summary>
    /// Returns true the moment <paramref name="seen"/> holds, false once the app has ended or
    /// <paramref name="limit"/> has passed. It looks again as soon as <paramref name="changes"/>
    /// tells of a change in the app's folders (the files the kill points are about), so a kill after
    /// it lands within the state it saw even when that state lasts a moment only; in between it sleeps.
    /// </summary>
    public static bool WaitFor(Process run, Func<bool> seen, TimeSpan limit, FolderChanges changes)
    {
        var until = Stopwatch.StartNew();
        while (until.Elapsed < limit && !run.HasExited)
        {
            changes.Arm();
            if (seen()) return true;
            changes.Wait(LookAgain);
        }
        return false;
    }

    /// <summary>
    /// Ends the app at once (SIGKILL) and waits, within a bound, until it is gone. The app is the
    /// one process (the dotnet host runs it in place and it starts none of its own), so no walk of
    /// the process table delays the signal past the point just seen.
    /// </summary>
    public static void Kill(Process run)
    {
        run.Kill();
        Assert.True(run.WaitForExit(TimeSpan.FromSeconds(20)), "the killed app did not go within 20 s");
    }

    /// <summary>Whether <paramref name="folder"/> holds a file ending in <paramref name="suffix"/>.</summary>
    public static bool HasFileEnding(string folder, string suffix) =>
        Directory.Exists(folder) && Directory.EnumerateFiles(folder, "*" + suffix).Any();
}
