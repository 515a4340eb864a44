using Glimmerkin.Platform.Engine;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Engine;

/// <summary>Scene files read from disk: checked on a worker, and a broken one never stops a running app.</summary>
public class BrokenSceneFileTests
{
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
        Assert.Same(e, runtime.Scenes.BackgroundFault);
    }

    [Fact]
    public void LoadingABrokenSceneMidRunLogsOneLineAndKeepsTheCurrentScene()
    {
        using var run = Start();
        var runtime = run.Runtime;
        runtime.LoadSceneNow("Good");
        runtime.LoadScene("Broken");
        runtime.RunFrame();

        Assert.Equal("Good", runtime.ActiveSceneName);
        Assert.NotNull(runtime.FindNode("Root"));
        var line = Assert.Single(runtime.Log.Lines);
        Assert.StartsWith("Scene 'Broken' could not be loaded; staying on 'Good':", line);
        Assert.Contains("NoSuchBehaviour", line);
    }
}
