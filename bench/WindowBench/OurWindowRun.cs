using System.Numerics;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;
using Glimmerkin.Platform.Render.Window;

namespace Glimmerkin.Bench.WindowBench;

/// <summary>The app's window: engine frames drawn through <see cref="RaylibRenderer"/> in the render phase.</summary>
internal static class OurWindowRun
{
    public static Measurement Run(int frames, string pictures, string? screenshot)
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
            var demo = new DemoFrame(DemoPictures.Open(pictures));

            var backend = new RaylibWindowBackend(DeviceProfiles.Phone);
            var renderer = backend.Open(host);
            host.Renderer = renderer;
            runtime.RenderPhase += () => demo.Draw(renderer);

            double firstFrameMs = 0;
            var cpuAfterFirst = TimeSpan.Zero;
            var count = 0;
            backend.Run(host, seconds =>
            {
                runtime.RunFrame(seconds);
                count++;
            }, () =>
            {
                // Called before each frame: after the first one has been shown, start the clocks.
                if (count == 1 && firstFrameMs == 0)
                {
                    firstFrameMs = Measurement.SinceProcessStart();
                    cpuAfterFirst = Measurement.CpuTime();
                }
                return count >= frames;
            });
            var cpuPerFrame = (Measurement.CpuTime() - cpuAfterFirst).TotalMilliseconds / Math.Max(1, frames - 1);
            var peak = Measurement.PeakMemory();
            // After the measurements: the read-back needs memory of its own.
            if (screenshot is not null && backend.Renderer is IScreenshotSource shots && !shots.SaveScreenshot(screenshot, out var why))
                Console.Error.WriteLine($"screenshot failed: {why}");
            backend.Close();
            return new Measurement("ours", frames, firstFrameMs, cpuPerFrame, peak);
        }
        finally
        {
            try { Directory.Delete(scratch, recursive: true); }
            catch (IOException) { }
        }
    }
}
