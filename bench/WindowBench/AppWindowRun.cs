using Glimmerkin.Platform.Host;

namespace Glimmerkin.Bench.WindowBench;

/// <summary>The real app in its window on the first tip, every module attached, for a set number of frames.</summary>
internal static class AppWindowRun
{
    public const string TipScene = "KrellixGuide0";

    public static Measurement Run(string kind, int frames, string scratch, string? shapesFile)
    {
        var meter = new WindowMeter(kind, frames, drawEveryFrame: kind == "tip", shapesFile);
        var data = Path.Combine(scratch, "data-" + Environment.ProcessId);
        // The bench's own server answers the time service and the connectivity probe: no "NoInternet".
        var settings = Program.LocalSettings(scratch);
        string[] args =
        [
            "--window", "--scene", TipScene, "--frames", frames.ToString(), "--seed", "7",
            "--data-dir", data, "--settings", settings, "--assets", Program.RepoAssets(),
        ];
        var exit = GuideHost.Run(args, Glimmerkin.App.Program.Setup(meter), TextWriter.Null, Console.Error);
        if (exit != 0 || meter.Result is null) throw new InvalidOperationException($"the app's window run ended with exit code {exit}");
        return meter.Result;
    }
}
