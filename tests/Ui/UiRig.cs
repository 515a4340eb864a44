using System.Numerics;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;
using Glimmerkin.Platform.Ui;

namespace Glimmerkin.Tests.Ui;

/// <summary>A headless engine with the UI wired in and one scene loaded from JSON.</summary>
internal sealed class UiRig : IDisposable
{
    private readonly string _folder;

    public UiRig(string sceneJson, Vector2? canvas = null, IRenderer? renderer = null, string? assetsFolder = null)
    {
        _folder = Path.Combine(Path.GetTempPath(), "glimmerkin-ui-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        Runtime = new Runtime(new RuntimeOptions
        {
            BehaviorAssemblies = Glimmerkin.Tests.Support.TestBehaviors.All,
            DataFolder = Path.Combine(_folder, "data"),
            AssetsFolder = assetsFolder ?? Path.Combine(_folder, "assets"),
            LogToFile = false,
        });
        Runtime.RethrowErrors = true;
        Renderer = renderer ?? new NullRenderer(canvas ?? UiLayout.ReferenceCanvas);
        Runtime.Services.Set(Renderer);
        Host = new HostContext(Runtime, new HostOptions { Headless = true }, new BuildSettings(), Runtime.Options.AssetsFolder, Renderer, Script);
        Runtime.Services.Set(Host);
        UiModule.RegisterSceneValues();
        Ui = UiSystem.Install(Runtime);
        Script.AddCommands(new UiCommands());
        Script.AddCommands(new FramesCommand());
        Runtime.Scenes.AddFromJson("Test", sceneJson);
        Runtime.LoadSceneNow("Test");
    }

    public Runtime Runtime { get; }
    public IRenderer Renderer { get; }
    public UiSystem Ui { get; }
    public HostContext Host { get; }
    public ScriptRunner Script { get; } = new();

    public SceneNode Node(string path) => Runtime.FindNode(path) ?? throw new InvalidOperationException($"no node at {path}");
    public T Get<T>(string path) where T : class => Node(path).Find<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at {path}");
    public Vector2 Centre(string path) => UiLayout.CanvasRectOf(Node(path)).Center;

    public void Frame() => Runtime.RunFrame();

    public void Down(Vector2 at) { Runtime.Input.QueuePointerDown(at); Frame(); }
    public void Move(Vector2 to) { Runtime.Input.QueuePointerMove(to); Frame(); }
    public void Up(Vector2 at) { Runtime.Input.QueuePointerUp(at); Frame(); }
    public void Wheel(Vector2 at, float notches) { Runtime.Input.QueuePointerMove(at); Runtime.Input.QueueWheel(new Vector2(0, notches)); Frame(); }

    public void Tap(Vector2 at)
    {
        Down(at);
        Up(at);
    }

    /// <summary>Runs a script through the runner, frame by frame.</summary>
    public void RunScript(string text)
    {
        var steps = Script.Parse(text);
        Script.Run(steps, new ScriptContext(Runtime, Runtime.Services), () => Runtime.RunFrame());
    }

    /// <summary>The repository's assets folder, found from the test's output folder.</summary>
    public static string RepoAssets()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "GlimmerkinGuide.slnx"))) return Path.Combine(d.FullName, "assets");
        throw new DirectoryNotFoundException("no GlimmerkinGuide.slnx above " + AppContext.BaseDirectory);
    }

    public void Dispose()
    {
        Runtime.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
