using System.Diagnostics;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;
using Glimmerkin.Platform.Window;
using Glimmerkin.Platform.Wiring;
using Raylib_cs;

namespace Glimmerkin.Tests.Window;

/// <summary>A real window on the test display, driven one frame at a time.</summary>
internal sealed class WindowHarness : IDisposable
{
    private readonly TestHost _host;

    /// <param name="dataFolder">Give one to keep what the window keeps there (its last size and position) across harnesses.</param>
    /// <param name="modules">Layers to attach once the window is open (the UI, to draw and route a scene).</param>
    public WindowHarness(DisplayHolder display, DeviceProfile profile, string? dataFolder = null, IReadOnlyList<IHostModule>? modules = null)
    {
        _ = display.Display;
        Backend = new RaylibWindowBackend(profile);
        _host = new TestHost(dataFolder: dataFolder, modules: modules, openWindow: Backend.Open);
        Renderer = (RaylibRenderer)_host.Context.Renderer;
    }

    public RaylibWindowBackend Backend { get; }
    public TestHost Host => _host;
    public RaylibRenderer Renderer { get; }
    public Runtime Runtime => _host.Runtime;
    public string Folder => _host.Folder;

    /// <summary>One window frame: input, the engine's frame (whose render phase runs <paramref name="draw"/>), present.</summary>
    public void Frame(Rgba background, Action<IRenderer> draw)
    {
        void Render()
        {
            Renderer.BeginFrame(background);
            draw(Renderer);
            Renderer.EndFrame();
        }
        Runtime.RenderPhase += Render;
        try
        {
            Backend.Step(_host.Context, s => Runtime.RunFrame(s), 1.0 / 60.0);
        }
        finally
        {
            Runtime.RenderPhase -= Render;
        }
    }

    /// <summary>One window frame of whatever the attached layers draw.</summary>
    public void Frame() => Backend.Step(_host.Context, s => Runtime.RunFrame(s), 1.0 / 60.0);

    /// <summary>The longest real time <see cref="FramesUntil"/> waits for the display: its pace, not the app's.</summary>
    public static readonly TimeSpan ArrivalTime = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Frames as fast as the window can show them, each still 1/60 s of app time: for tests that
    /// wait on the display's input rather than on the frame rate.
    /// </summary>
    public void Unpaced() => Runtime.Clock.TargetFrameRate = UnpacedFrameRate;

    private const int UnpacedFrameRate = 1000;

    /// <summary>
    /// Runs frames until <paramref name="arrived"/> holds (what was sent to the display has come
    /// in), then <paramref name="more"/> frames more, in which anything the same input set off
    /// would show; <see cref="ArrivalTime"/> at most is waited for the arrival.
    /// </summary>
    public void FramesUntil(Func<bool> arrived, int more)
    {
        var watch = Stopwatch.StartNew();
        while (!arrived() && watch.Elapsed < ArrivalTime) Frame();
        for (var i = 0; i < more; i++) Frame();
    }

    /// <summary>Resizes the window and runs frames until the window reports the new size.</summary>
    public void Resize(int width, int height)
    {
        Backend.Resize(width, height);
        for (var i = 0; i < 60 && (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height); i++)
            Frame(Rgba.Black, _ => { });
        Assert.Equal((width, height), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
    }

    /// <summary>
    /// Puts the mouse at a window point. A newly shown window can still receive the pointer's
    /// old position from the display after a warp, so it warps until the position holds.
    /// </summary>
    public void MoveMouse(int x, int y)
    {
        var steady = 0;
        for (var i = 0; i < 60 && steady < 3; i++)
        {
            if (Raylib.GetMousePosition() != new System.Numerics.Vector2(x, y))
            {
                Raylib.SetMousePosition(x, y);
                steady = 0;
            }
            else steady++;
            Frame(Rgba.Black, _ => { });
        }
        Assert.Equal(new System.Numerics.Vector2(x, y), Raylib.GetMousePosition());
    }

    public Screenshot Shoot()
    {
        var path = Path.Combine(Folder, $"shot-{Guid.NewGuid():N}.png");
        Assert.True(Renderer.SaveScreenshot(path, out var reason), reason);
        return new Screenshot(path);
    }

    public void Dispose()
    {
        Backend.Close();
        _host.Dispose();
    }
}
