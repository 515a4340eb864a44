using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Ui;
using Glimmerkin.Platform.Window;
using Glimmerkin.Platform.Wiring;

namespace Glimmerkin.Bench.WindowBench;

/// <summary>
/// Attached to the real app after its own modules: measures its window run (first frame shown,
/// CPU per frame after warm-up, peak memory). With <paramref name="drawEveryFrame"/> every frame is
/// drawn even when nothing changed, so the work matches a program that redraws every frame; with
/// <paramref name="shapesFile"/> the last picture is written down for the hand-written program,
/// with a screenshot beside it (same name, .png) to compare that program's picture with.
/// </summary>
internal sealed class WindowMeter(string kind, int frames, bool drawEveryFrame, string? shapesFile) : IHostModule
{
    public Measurement? Result { get; private set; }

    public void Attach(HostContext host)
    {
        var runtime = host.Runtime;
        var warmUp = Measurement.WarmUpFrames(frames);
        var count = 0;
        double firstFrameMs = 0;
        var cpuFrom = TimeSpan.Zero;
        long wallFrom = 0;
        // Early in the second frame the first one has been shown.
        runtime.PointerPhase += () =>
        {
            if (runtime.Clock.Frame == 2 && firstFrameMs == 0) firstFrameMs = Measurement.SinceProcessStart();
        };
        runtime.FrameEnded += () =>
        {
            count++;
            if (drawEveryFrame && host.Renderer is RaylibRenderer window) window.RequestRedraw();
            if (count == warmUp)
            {
                cpuFrom = Measurement.CpuTime();
                wallFrom = System.Diagnostics.Stopwatch.GetTimestamp();
            }
            if (count != frames) return;
            var cpuPerFrame = (Measurement.CpuTime() - cpuFrom).TotalMilliseconds / (frames - warmUp);
            var rate = Measurement.Rate(frames - warmUp, wallFrom, System.Diagnostics.Stopwatch.GetTimestamp());
            var drawn = host.Renderer is RaylibRenderer r ? r.FramesDrawn : 0;
            Result = new Measurement(kind, frames, firstFrameMs, cpuPerFrame, Measurement.PeakMemory(), drawn, rate);
            if (shapesFile is null) return;
            WriteShapes(host, shapesFile);
            if (host.Renderer is RaylibRenderer shown && !shown.SaveScreenshot(Path.ChangeExtension(shapesFile, ".png"), out var why))
                throw new InvalidOperationException($"no screenshot of the tip screen: {why}");
        };
    }

    private static void WriteShapes(HostContext host, string file)
    {
        var runtime = host.Runtime;
        var ui = UiSystem.For(runtime) ?? throw new InvalidOperationException("the app has no UI");
        var writer = new ShapeWriter(host.Renderer.CanvasSize, host.Renderer.MeasureText);
        var camera = runtime.FindAll<Camera>().FirstOrDefault(c => c.IsActiveAndEnabled);
        writer.BeginFrame(camera?.BackgroundColor ?? Rgba.Black);
        ui.Paint(writer);
        File.WriteAllLines(file, writer.Shapes.Select(s => s.ToJson()));
    }
}
