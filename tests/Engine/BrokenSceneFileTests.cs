using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Tests.Engine;

/// <summary>Scene files read from disk: checked on a worker, and a broken one never stops a running app.</summary>
public class BrokenSceneFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("glimmerkin-scenes-").FullName;

    private Runtime Start()
    {
        var scenes = Path.Combine(_folder, "assets", "scenes");
        Directory.CreateDirectory(scenes);
        File.WriteAllText(Path.Combine(scenes, "build.json"), """{"scenes": ["Good", "Broken"]}""");
        File.WriteAllText(Path.Combine(scenes, "Good.json"), """{"objects": [{"name": "Root"}]}""");
        File.WriteAllText(Path.Combine(scenes, "Broken.json"), """{"objects": [{"name": "A", "behaviors": [{"type": "NoSuchBehaviour"}]}]}""");
        return new Runtime(new RuntimeOptions
        {
            BehaviorAssemblies = Glimmerkin.Tests.Support.TestBehaviors.All,
            DataFolder = Path.Combine(_folder, "data"),
            AssetsFolder = Path.Combine(_folder, "assets"),
            LogToFile = false,
        });
    }

    [Fact]
    public void TheBackgroundCheckNamesTheBrokenFile()
    {
        using var runtime = Start();
        runtime.Scenes.StartCheckingInBackground();
        var e = Assert.Throws<SceneFormatException>(runtime.Scenes.WaitForBackgroundCheck);
        Assert.Contains("Broken.json", e.Message);
        Assert.Same(e, runtime.Scenes.BackgroundFault);
    }

    [Fact]
    public void LoadingABrokenSceneMidRunLogsOneLineAndKeepsTheCurrentScene()
    {
        using var runtime = Start();
        runtime.LoadSceneNow("Good");
        runtime.LoadScene("Broken");
        runtime.RunFrame();

        Assert.Equal("Good", runtime.ActiveSceneName);
        Assert.NotNull(runtime.FindNode("Root"));
        var line = Assert.Single(runtime.Log.Lines);
        Assert.StartsWith("Scene 'Broken' could not be loaded; staying on 'Good':", line);
        Assert.Contains("NoSuchBehaviour", line);
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
