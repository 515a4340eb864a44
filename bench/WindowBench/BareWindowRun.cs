using Raylib_cs;

namespace Glimmerkin.Bench.WindowBench;

/// <summary>The baseline: the window library alone, a few rectangles and a line of text at the same window size.</summary>
internal static class BareWindowRun
{
    /// <summary>The window size every run opens at: the phone's window, which fits the bench's display unscaled.</summary>
    public const int Width = 540;
    public const int Height = 960;

    public static Measurement Run(int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Width, Height, "bare");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("no window");
        Raylib.SetTargetFPS(60);

        double firstFrameMs = 0;
        var cpuFrom = TimeSpan.Zero;
        long wallFrom = 0;
        var warmUp = Measurement.WarmUpFrames(frames);
        for (var i = 0; i < frames; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(24, 30, 58, 255));
            Raylib.DrawRectangle(30, 100, 480, 320, new Color(40, 90, 200, 255));
            Raylib.DrawRectangle(30, 450, 480, 280, new Color(48, 60, 116, 255));
            Raylib.DrawRectangle(30, 780, 220, 75, new Color(250, 190, 60, 255));
            Raylib.DrawRectangle(290, 780, 220, 75, new Color(250, 190, 60, 255));
            Raylib.DrawText("Glimmerkin Mod - Tip 3 of 8", 30, 40, 28, Color.White);
            Raylib.EndDrawing();
            if (i == 0) firstFrameMs = Measurement.SinceProcessStart();
            if (i == warmUp - 1)
            {
                cpuFrom = Measurement.CpuTime();
                wallFrom = System.Diagnostics.Stopwatch.GetTimestamp();
            }
        }
        var cpuPerFrame = (Measurement.CpuTime() - cpuFrom).TotalMilliseconds / (frames - warmUp);
        var rate = Measurement.Rate(frames - warmUp, wallFrom, System.Diagnostics.Stopwatch.GetTimestamp());
        var peak = Measurement.PeakMemory();
        Raylib.CloseWindow();
        return new Measurement("bare", frames, firstFrameMs, cpuPerFrame, peak, frames, rate);
    }
}
