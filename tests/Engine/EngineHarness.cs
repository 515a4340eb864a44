using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Tests.Engine;

/// <summary>A headless engine on a temp folder, with a <see cref="CallLog"/> wired in for the probes.</summary>
public sealed class EngineHarness : IDisposable
{
    public EngineHarness(double step = FrameClock.DefaultStep, bool rethrow = true, HttpLimits? http = null)
    {
        Folder = Directory.CreateTempSubdirectory("glimmerkin-engine-").FullName;
        Runtime = new Runtime(new RuntimeOptions
        {
            DataFolder = Path.Combine(Folder, "data"),
            AssetsFolder = Path.Combine(Folder, "assets"),
            LogToFile = false,
            Seed = 7,
            FixedStep = step,
            Http = http ?? new HttpLimits(),
        });
        Runtime.RethrowErrors = rethrow;
        Runtime.Services.Set(Calls);
    }

    public string Folder { get; }
    public Runtime Runtime { get; }
    public CallLog Calls { get; } = new();

    public void AddScene(string name, string json) => Runtime.Scenes.AddFromJson(name, json);

    public void Load(string name, string json)
    {
        AddScene(name, json);
        Runtime.LoadSceneNow(name);
    }

    public SceneNode Node(string path) =>
        Runtime.FindNode(path) ?? throw new InvalidOperationException($"no live node at '{path}'");

    public LifeProbe Probe(string path, int index = 0) => (LifeProbe)Node(path).Behaviors[index];

    /// <summary>A top-level node made in code with one probe.</summary>
    public LifeProbe Spawn(string name, Action<LifeProbe>? setup = null)
    {
        var node = new SceneNode(name);
        var probe = new LifeProbe();
        setup?.Invoke(probe);
        node.Add(probe);
        Runtime.Spawn(node);
        return probe;
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Runtime.RunFrame();
    }

    public void Dispose()
    {
        Runtime.Dispose();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
