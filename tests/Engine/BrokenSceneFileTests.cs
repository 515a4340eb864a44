/*
 * Runs scene files from a temporary folder through a HeadlessRun, by way of the background check,
 * direct lookups and loads in a running app. Each test writes build.json, which lists the scenes
 * in order, next to the scene files, and breaks a scene by naming a behaviour class that does not
 * exist. The background check reports its fault through WaitForBackgroundCheck and keeps it in
 * BackgroundFault.
 */
using Glimmerkin.Platform.Engine;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Engine;

/// <summary>Scene files read from disk: checked on a worker, and a broken one never stops a running app.</summary>
public class BrokenSceneFileTests
{
    /// <summary>
    /// Good can be loaded and Broken names an unknown behaviour. RethrowErrors is off so that a
    /// failed load ends up in the log, where a test can read it.
    /// </summary>
    private static HeadlessRun Start()
    {
        var temp = new TempFolder("glimmerkin-scenes-");
        temp.Write("assets/scenes/build.json", """{"scenes": ["Good", "Broken"]}""");
        temp.Write("assets/scenes/Good.json", """{"objects": [{"name": "Root"}]}""");
        temp.Write("assets/scenes/Broken.json", """{"objects": [{"name": "A", "behaviors": [{"type": "NoSuchBehaviour"}]}]}""");
        return new HeadlessRun(new RunOptions { Temp = temp, RethrowErrors = false });
    }

    [Fact]
    public void TheBackgroundCheckNamesTheBrokenFile()
    {
        using var run = Start();
        var runtime = run.Runtime;
        runtime.Scenes.StartCheckingInBackground();
        var e = Assert.Throws<SceneFormatException>(runtime.Scenes.WaitForBackgroundCheck);
        Assert.Contains("Broken.json", e.Message);
        // The exception thrown to the waiting caller is the kept one itself, not a copy or a
        // wrapper.
        Assert.Same(e, runtime.Scenes.BackgroundFault);
    }

    /// <summary>
    /// Checked side by side or one by one, the fault told is the one an in-order check would meet
    /// first: the scene shown first, else the first broken one in build order, even when a later
    /// one (here the small D, against B's thousand good objects first) fails sooner.
    /// </summary>
    [Theory]
    [InlineData(null, "B.json", true)]
    [InlineData("A", "B.json", true)]
    [InlineData("C", "B.json", true)]
    [InlineData("D", "D.json", true)]
    [InlineData(null, "B.json", false)]
    [InlineData("D", "D.json", false)]
    public void TheBackgroundCheckTellsTheFaultAnInOrderCheckWouldMeetFirst(string? shownFirst, string told, bool sideBySide)
    {
        var temp = new TempFolder("glimmerkin-scenes-");
        temp.Write("assets/scenes/build.json", """{"scenes": ["A", "B", "C", "D"]}""");
        temp.Write("assets/scenes/A.json", """{"objects": [{"name": "A"}]}""");
        var many = string.Join(",", Enumerable.Range(0, 1000).Select(i => $$"""{"name": "N{{i}}"}"""));
        // The bad object is the last of 1001, so B's fault turns up late while D's single object
        // fails at once.
        temp.Write("assets/scenes/B.json", $$"""{"objects": [{{many}}, {"name": "Bad", "behaviors": [{"type": "NoSuchBehaviour"}]}]}""");
        temp.Write("assets/scenes/C.json", """{"objects": [{"name": "C"}]}""");
        temp.Write("assets/scenes/D.json", """{"objects": [{"name": "D", "behaviors": [{"type": "NoSuchBehaviour"}]}]}""");
        using var run = new HeadlessRun(new RunOptions { Temp = temp, RethrowErrors = false });

        // With C shown first the check finds C good and goes on in build order to B; with D shown
        // first D's fault is told, although B comes earlier in the build.
        run.Runtime.Scenes.StartCheckingInBackground(shownFirst, sideBySide);

        var e = Assert.Throws<SceneFormatException>(run.Runtime.Scenes.WaitForBackgroundCheck);
        Assert.Contains(told, e.Message);
        Assert.Same(e, run.Runtime.Scenes.BackgroundFault);
    }

    [Fact]
    public void LoadingABrokenSceneMidRunLogsOneLineAndKeepsTheCurrentScene()
    {
        using var run = Start();
        var runtime = run.Runtime;
        runtime.LoadSceneNow("Good");
        // The request is carried out during the next frame, so the failure happens inside RunFrame
        // and not here.
        runtime.LoadScene("Broken");
        runtime.RunFrame();

        Assert.Equal("Good", runtime.ActiveSceneName);
        Assert.NotNull(runtime.FindNode("Root"));
        var line = Assert.Single(runtime.Log.Lines);
        Assert.StartsWith("Scene 'Broken' could not be loaded; staying on 'Good':", line);
        Assert.Contains("NoSuchBehaviour", line);
    }

    [Fact]
    public void TheSceneShownFirstIsParsedOnceWhicheverThreadAsksFirst()
    {
        using var run = Start();
        var scenes = run.Runtime.Scenes;
        scenes.StartCheckingInBackground("Good");
        Assert.True(scenes.TryGet("Good", out var mine));
        // Broken is in the build list too, so the check still ends in a fault. Waiting for it
        // makes sure the worker is done before Good is asked for again.
        Assert.Throws<SceneFormatException>(scenes.WaitForBackgroundCheck);
        Assert.True(scenes.TryGet("Good", out var again));
        // Had the worker and this thread each parsed the file, the second lookup could return a
        // different object.
        Assert.Same(mine, again);
    }

    [Fact]
    public void ABrokenFileIsReadAgainOnceMended()
    {
        var temp = new TempFolder("glimmerkin-scenes-");
        temp.Write("assets/scenes/build.json", """{"scenes": ["Later"]}""");
        temp.Write("assets/scenes/Later.json", """{"objects": [{"name": "A", "behaviors": [{"type": "NoSuchBehaviour"}]}]}""");
        using var run = new HeadlessRun(new RunOptions { Temp = temp, RethrowErrors = false });
        // The failure must not be remembered for this name, or the load after the file is
        // rewritten would meet the old fault.
        Assert.Throws<SceneFormatException>(() => run.Runtime.Scenes.TryGet("Later", out _));

        temp.Write("assets/scenes/Later.json", """{"objects": [{"name": "Mended"}]}""");
        run.Runtime.LoadSceneNow("Later");
        Assert.NotNull(run.Runtime.FindNode("Mended"));
    }
}
