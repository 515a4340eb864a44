using Glimmerkin.Platform.AdNetwork;
using Glimmerkin.Platform.Host;

namespace Glimmerkin.Tests.Automation;

/// <summary>
/// Broken installs, data folders and option files: each stops the start with one line naming
/// what is wrong (exit 2), never a stack trace, and nothing of the run is left half made.
/// </summary>
public sealed class BadStartTests : IDisposable
{
    private readonly TempApp _app = new();

    public void Dispose() => _app.Dispose();

    public static TheoryData<string, string> Cases => new()
    {
        { "garbage-build-list", "build.json: expected {\"scenes\"" },
        { "missing-build-list", "build.json is missing" },
        // The scenes open on a worker from the start, yet faults are told in the start's order.
        { "bad-settings-and-garbage-build-list", "settings.json: not valid JSON" },
        { "log-is-a-folder", "holds a folder named log.txt" },
        { "lock-is-a-folder", "holds a folder named app.lock" },
        { "lock-links-out", "cannot be taken for this run: app.lock is a link that leads out of the data folder" },
        { "persistent-is-a-file", "holds a file named persistent" },
        { "data-folder-is-a-file", "cannot be made: " },
        { "data-folder-names-a-file", "is a file, not a folder" },
        // procfs takes no new folders: the system's own message speaks of a file not found.
        { "data-folder-cannot-be-made", "the data folder /proc/nope cannot be made: /proc does not take new folders" },
        // Nobody may make files in /proc, root included: it stands for a read-only data folder.
        { "read-only-data-folder", "the data folder /proc cannot be written" },
        { "first-scene-too-large", "Start.json: cannot read the scene file: it is 17 MiB, more than the 16 MiB" },
        { "other-scene-too-large", "Other.json: cannot read the scene file: it is 17 MiB" },
        { "ads-not-json", "ads profile" },
        { "ads-bad-value", "\"initDelay\"" },
        { "ads-missing", "ads profile " },
        { "ads-too-large", "ads profile" },
        { "script-too-large", "cannot read the script" },
        { "trace-is-a-folder", "cannot write the trace" },
        { "failure-dir-is-a-file", "the failure folder " },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ABrokenInstallOrOptionFileIsOneLineAndExitTwo(string fault, string fragment)
    {
        var args = new List<string> { "--headless", "--frames", "5", "--assets", _app.Assets };
        var data = _app.Data;
        var scenes = Path.Combine(_app.Assets, "scenes");
        switch (fault)
        {
            case "garbage-build-list": File.WriteAllText(Path.Combine(scenes, "build.json"), "garbage"); break;
            case "missing-build-list": File.Delete(Path.Combine(scenes, "build.json")); break;
            case "bad-settings-and-garbage-build-list":
                File.WriteAllText(Path.Combine(scenes, "build.json"), "garbage");
                args.AddRange(["--settings", _app.Write("settings.json", "{nope")]);
                break;
            case "log-is-a-folder": Directory.CreateDirectory(Path.Combine(_app.Data, "log.txt")); break;
            case "lock-is-a-folder": Directory.CreateDirectory(Path.Combine(_app.Data, "app.lock")); break;
            case "lock-links-out":
                Directory.CreateDirectory(_app.Data);
                File.CreateSymbolicLink(Path.Combine(_app.Data, "app.lock"), OutsideLock);
                break;
            case "persistent-is-a-file": Directory.CreateDirectory(_app.Data); File.WriteAllText(Path.Combine(_app.Data, "persistent"), ""); break;
            case "data-folder-is-a-file": data = Path.Combine(_app.Write("plain", ""), "below"); break;
            case "data-folder-names-a-file": data = _app.Write("plain", ""); break;
            case "data-folder-cannot-be-made": data = "/proc/nope"; break;
            case "read-only-data-folder": data = "/proc"; break;
            case "first-scene-too-large": Grow(Path.Combine(scenes, "Start.json")); break;
            case "other-scene-too-large": Grow(Path.Combine(scenes, "Other.json")); break;
            case "ads-not-json": args.AddRange(["--ads", _app.Write("ads.json", "nope")]); break;
            case "ads-bad-value": args.AddRange(["--ads", _app.Write("ads.json", """{"initDelay": "x"}""")]); break;
            case "ads-missing": args.AddRange(["--ads", Path.Combine(_app.Root, "none.json")]); break;
            case "ads-too-large": args.AddRange(["--ads", Grown(_app.Write("ads.json", "{}"))]); break;
            case "script-too-large": args.AddRange(["--script", Grown(_app.Write("script.txt", "quit"))]); break;
            case "trace-is-a-folder": args.AddRange(["--trace", _app.Assets]); break;
            case "failure-dir-is-a-file": args.AddRange(["--failure-dir", _app.Write("plain", "")]); break;
        }

        args.AddRange(["--data-dir", data]);
        var output = new StringWriter();
        var error = new StringWriter();

        var exit = GuideHost.Run([.. args], new HostSetup([new AdsModule()], [], null) { Program = Glimmerkin.App.Program.Info, Settings = Glimmerkin.Config.GuideSettings.All }, output, error);

        TempApp.AssertBadStart(exit, error.ToString(), fragment);
        // Nothing of the code's own names, nor the system's talk of a file where a folder is meant.
        Assert.DoesNotContain("Module", error.ToString());
        Assert.DoesNotContain("Could not find file", error.ToString());
        Assert.DoesNotContain("today", output.ToString());
        // Nothing is made at the far end of a link out.
        Assert.False(File.Exists(OutsideLock));
    }

    private string OutsideLock => Path.Combine(_app.Root, "elsewhere.lock");

    private static string Grown(string file)
    {
        Grow(file);
        return file;
    }

    /// <summary>Makes the file 17 MiB (sparse: nothing is written), larger than any real scene.</summary>
    private static void Grow(string file)
    {
        using var f = File.OpenWrite(file);
        f.SetLength(17L << 20);
    }
}
