using System.Numerics;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;
using Glimmerkin.Platform.Window;
using Glimmerkin.Platform.Ui;

namespace Glimmerkin.Bench.WindowBench;

/// <summary>The app's window: engine frames drawn through <see cref="RaylibRenderer"/> in the render phase ("scene": the demo scene through the UI layer, "ours": a tip-like frame, "plain": the baseline's picture).</summary>
internal static class OurWindowRun
{
    public static Measurement Run(string kind, int frames, string pictures, string? screenshot)
    {
        var scratch = Path.Combine(Path.GetTempPath(), "glimmerkin-windowbench-" + Environment.ProcessId);
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        try
        {
            using var runtime = new Runtime(new RuntimeOptions
            {
                DataFolder = Path.Combine(scratch, "data"),
                AssetsFolder = assets,
                ProductName = "Glimmerkin Guide",
                LogToFile = false,
            });
            var host = new HostContext(runtime, new HostOptions(), new BuildSettings(), assets,
                new NullRenderer(new Vector2(1080, 1920)), new ScriptRunner());
            // As the app does: the scene file is read on a worker while the window opens.
            UiModule.RegisterSceneValues();
            var demo = kind == "scene"
                ? Task.Run(() => runtime.Scenes.AddFromJson("Demo", File.ReadAllText(Path.Combine(assets, "scenes", "Demo.json"))))
                : Task.CompletedTask;
            var backend = new RaylibWindowBackend(DeviceProfiles.Phone);
            var renderer = backend.Open(host);
            host.Renderer = renderer;
            if (kind == "scene")
            {
                // The shipped demo scene through the UI layer, as the app draws it.
                runtime.Services.Set<IRenderer>(renderer);
                UiSystem.Install(runtime);
                demo.Wait();
                runtime.LoadSceneNow("Demo");
            }
            else
            {
                IFrameArt art = kind == "plain" ? new PlainFrame() : new DemoFrame(DemoPictures.Open(pictures));
                runtime.RenderPhase += () => art.Draw(renderer);
            }

            double firstFrameMs = 0;
            var cpuFrom = TimeSpan.Zero;
            var warmUp = Measurement.WarmUpFrames(frames);
            var count = 0;
            backend.Run(host, seconds =>
            {
                runtime.RunFrame(seconds);
                count++;
            }, () =>
            {
                // Called before each frame, so after the frame counted has been shown.
                if (count == 1 && firstFrameMs == 0) firstFrameMs = Measurement.SinceProcessStart();
                if (count == warmUp && cpuFrom == TimeSpan.Zero) cpuFrom = Measurement.CpuTime();
                return count >= frames;
            });
            var cpuPerFrame = (Measurement.CpuTime() - cpuFrom).TotalMilliseconds / (frames - warmUp);
            var peak = Measurement.PeakMemory();
            // After the measurements: the read-back needs memory of its own.
            if (screenshot is not null && backend.Renderer is IScreenshotSource shots && !shots.SaveScreenshot(screenshot, out var why))
                Console.Error.WriteLine($"screenshot failed: {why}");
            backend.Close();
            return new Measurement(kind, frames, firstFrameMs, cpuPerFrame, peak);
        }
        finally
        {
            try { Directory.Delete(scratch, recursive: true); }
            catch (IOException) { }
        }
    }
}
