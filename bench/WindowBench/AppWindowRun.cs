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
        // The screen's connectivity probe and the time service read a local file: no network, no "NoInternet".
        var utc = Path.Combine(scratch, "utc");
        File.WriteAllText(utc, DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ssZ"));
        var settings = Path.Combine(scratch, "settings.json");
        var url = new Uri(utc).AbsoluteUri;
        File.WriteAllText(settings, $"{{\"timeServiceUrl\": \"{url}\", \"connectivityProbeUrl\": \"{url}\"}}");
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
