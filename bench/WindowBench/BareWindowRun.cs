using Glimmerkin.Bench.BareWindow;
using Raylib_cs;

namespace Glimmerkin.Bench.WindowBench;

/// <summary>The baseline: the window library alone, a few rectangles and a line of text at the same window size (<see cref="BareFrame"/>).</summary>
internal static class BareWindowRun
{
    /// <summary>The window size every run opens at: the phone's window, which fits the bench's display unscaled.</summary>
    public const int Width = BareFrame.Width;
    public const int Height = BareFrame.Height;

    public static Measurement Run(int frames)
    {
        BareFrame.Open("bare");
        double firstFrameMs = 0;
        var cpuFrom = TimeSpan.Zero;
        long wallFrom = 0;
        var warmUp = Measurement.WarmUpFrames(frames);
        for (var i = 0; i < frames; i++)
        {
            BareFrame.Draw();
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
