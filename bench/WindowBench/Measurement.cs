using System.Diagnostics;
using System.Text.Json;

namespace Glimmerkin.Bench.WindowBench;

/// <summary>
/// What one child run measured of itself; <paramref name="FramesDrawn"/> counts the frames actually drawn, where the run tells;
/// <paramref name="FramesPerSecond"/> is the rate its frames came at after the warm-up, in real time.
/// </summary>
internal sealed record Measurement(string Kind, int Frames, double FirstFrameMs, double CpuMsPerFrame, double PeakMemoryMb, int FramesDrawn = -1,
    double FramesPerSecond = -1)
{
    /// <summary>The rate of the frames between two readings of <see cref="Stopwatch.GetTimestamp"/>.</summary>
    public static double Rate(int frames, long from, long to) => frames / Stopwatch.GetElapsedTime(from, to).TotalSeconds;

    /// <summary>
    /// Frames left out of the CPU figure at the start, while the runtime still compiles hot
    /// code in the background; the first frame has its own figure.
    /// </summary>
    public static int WarmUpFrames(int frames) => Math.Min(frames - 1, Math.Max(1, frames / 5));

    public string ToJson() => JsonSerializer.Serialize(this);

    public static Measurement FromJson(string json) =>
        JsonSerializer.Deserialize<Measurement>(json) ?? throw new InvalidDataException("empty measurement");

    /// <summary>Milliseconds from this process's start to now: start-up, window, first frame shown.</summary>
    public static double SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    public static TimeSpan CpuTime()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }

    /// <summary>The most resident memory this process has held, in MiB (VmHWM on Linux).</summary>
    public static double PeakMemory()
    {
        const string status = "/proc/self/status";
        if (File.Exists(status))
        {
            var line = File.ReadLines(status).FirstOrDefault(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
            if (line is not null && long.TryParse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], out var kb))
                return kb / 1024.0;
        }
        using var self = Process.GetCurrentProcess();
        return self.PeakWorkingSet64 / (1024.0 * 1024.0);
    }
}
