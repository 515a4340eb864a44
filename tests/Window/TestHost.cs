using System.Numerics;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;

namespace Glimmerkin.Tests.Window;

/// <summary>An engine in a temp data folder and the host context a module or window is given.</summary>
internal sealed class TestHost : IDisposable
{
    public static string AssetsFolder { get; } = Path.Combine(AppContext.BaseDirectory, "assets");

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "glimmerkin-window-" + Guid.NewGuid().ToString("N"));

    public TestHost(HostOptions? options = null, string productName = "Glimmerkin Guide")
    {
        Directory.CreateDirectory(_folder);
        Runtime = new Runtime(new RuntimeOptions
        {
            BehaviorAssemblies = Glimmerkin.Tests.Support.TestBehaviors.All,
            DataFolder = Path.Combine(_folder, "data"),
            AssetsFolder = AssetsFolder,
            ProductName = productName,
            LogToFile = false,
        }) { RethrowErrors = true };
        Context = new HostContext(Runtime, options ?? new HostOptions(), new BuildSettings(), AssetsFolder,
            new NullRenderer(new Vector2(1080, 1920)), new ScriptRunner());
    }

    public Runtime Runtime { get; }
    public HostContext Context { get; }
    /// <summary>A scratch folder removed with the host.</summary>
    public string Folder => _folder;

    public void Dispose()
    {
        Runtime.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
