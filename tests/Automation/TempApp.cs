using System.Diagnostics;
using System.Text.Json;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Host;
using Glimmerkin.Platform.Wiring;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Automation;

/// <summary>
/// A throw-away install of the app: an assets folder with its own settings and scenes, and a
/// data folder. Runs the host in-process or the built program as a child process.
/// </summary>
internal sealed class TempApp : IDisposable
{
    public const string SdkKey = "TestKey_0123456789-abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ_0123456789-abc";

    public static readonly string SettingsJson = $$"""
        {
          "adSdkKey": "{{SdkKey}}",
          "timeServiceUrl": "http://time.test.example/utc",
          "connectivityProbeUrl": "https://example.com/",
          "clientUriScheme": "krellix",
          "clientPackageName": "com.krellix.client",
          "clientActivityClass": "com.krellix.client.ProtocolLaunchActivity",
          "storeAppPageUrl": "https://apps.store.example/store/apps/details?id=",
          "Rx_di": "1234567890",
          "Lv_inter_ids": ["0123456789abcdef"],
          "Lv_rwd_ids": ["fedcba9876543210"],
          "OsigID": "00000000-1111-2222-3333-444444444444",
          "productName": "Test Guide",
          "appIdentifier": "com.test.guide"
        }
        """;

    /// <summary>Two plain scenes: "Start" (first) and "Other".</summary>
    public static readonly (string Name, string Json)[] PlainScenes =
    [
        ("Start", """{"objects":[{"name":"Root"}]}"""),
        ("Other", """{"objects":[{"name":"Elsewhere"}]}"""),
    ];

    private readonly TempFolder _root = new("glimmerkin-host-");

    public TempApp(params (string Name, string Json)[] scenes)
    {
        // Pictures and fonts the platform layers load at start, from the shipped assets; scenes and settings of its own.
        Assets = _root.CopyTree(Path.Combine(AppContext.BaseDirectory, "assets"), "assets",
            relative => !relative.StartsWith("scenes", StringComparison.Ordinal) && relative != "settings.json");
        Data = _root.PathOf("data");
        _root.Write("assets/settings.json", SettingsJson);
        if (scenes.Length == 0) scenes = PlainScenes;
        _root.Write("assets/scenes/build.json", JsonSerializer.Serialize(new { scenes = scenes.Select(s => s.Name) }));
        foreach (var (name, json) in scenes) _root.Write($"assets/scenes/{name}.json", json);
    }

    public string Root => _root.Root;
    public string Assets { get; }
    public string Data { get; }
    public string TracePath => _root.PathOf("trace.jsonl");

    /// <summary>Makes the canvas headless pictures are painted on, for in-process runs that ask for pictures; none by default.</summary>
    public Func<Glimmerkin.Platform.Render.PictureSpec, Glimmerkin.Platform.Render.IPictureCanvas>? Pictures { get; init; }

    public string Write(string name, string text) => _root.Write(name, text);

    /// <summary>The host in this process, headless, on this install. </summary>
    public (int Exit, string Out, string Err) RunHere(params string[] args) =>
        RunHere(null, [], args);

    /// <summary>With a window backend the run is not headless; modules attach in the order given.</summary>
    public (int Exit, string Out, string Err) RunHere(Func<IWindowBackend>? window, IReadOnlyList<IHostModule> modules, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var all = (window is null ? new[] { "--headless" } : [])
            .Concat(["--assets", Assets, "--data-dir", Data]).Concat(args).ToArray();
        var exit = GuideHost.Run(all, new HostSetup(modules, Glimmerkin.Tests.Support.TestBehaviors.All, window, Pictures) { Program = Glimmerkin.App.Program.Info, Settings = Glimmerkin.Config.GuideSettings.All }, output, error);
        return (exit, output.ToString(), error.ToString());
    }

    /// <summary>The built program as a child process, headless, on this install.</summary>
    public (int Exit, string Out, string Err) RunProcess(params string[] args) =>
        RunBuiltApp(["--headless", "--assets", Assets, "--data-dir", Data, .. args]);

    /// <summary>Runs the built program with exactly these arguments.</summary>
    public static (int Exit, string Out, string Err) RunBuiltApp(params string[] args) => Run(Start(null, args));

    /// <summary>Runs the built program with exactly these arguments on the X display <paramref name="display"/>.</summary>
    public static (int Exit, string Out, string Err) RunBuiltAppOn(string display, params string[] args) => Run(Start(display, args));

    /// <summary>Starts the built program with exactly these arguments, its output redirected; the caller waits for it or ends it.</summary>
    public static Process StartBuiltApp(params string[] args) => Start(null, args);

    private static (int Exit, string Out, string Err) Run(Process started)
    {
        using var p = started;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the app did not exit within 60 s");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    private static Process Start(string? display, string[] args)
    {
        var start = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true };
        // A child run reaches only the display it is given, even where the window tests have set one up.
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null) start.Environment.Remove("DISPLAY");
        else start.Environment["DISPLAY"] = display;
        start.ArgumentList.Add(BuiltAppDll());
        foreach (var a in args) start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }

    /// <summary>
    /// The app's build output: the copy beside the tests (the test project references the app),
    /// else the app project's own bin folder for the same configuration.
    /// </summary>
    public static string BuiltAppDll()
    {
        var here = AppContext.BaseDirectory;
        var beside = Path.Combine(here, "GlimmerkinGuide.dll");
        if (File.Exists(beside) && File.Exists(Path.Combine(here, "GlimmerkinGuide.runtimeconfig.json"))) return beside;
        var tfm = new DirectoryInfo(here).Name;
        var configuration = new DirectoryInfo(here).Parent?.Name ?? "Debug";
        var candidate = Path.Combine(RepoPaths.Root, "app", "bin", configuration, tfm, "GlimmerkinGuide.dll");
        if (File.Exists(candidate)) return candidate;
        throw new FileNotFoundException($"the built app was not found beside {here} nor under app/bin; build the solution first");
    }

    private static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    /// <summary>A start refused as a bad one: exit 2 and one line naming <paramref name="fragment"/>, never a stack trace.</summary>
    public static void AssertBadStart(int exit, string err, string fragment)
    {
        Assert.Equal(GuideHost.ExitBadStart, exit);
        Assert.StartsWith("glimmerkin: ", err);
        Assert.True(err.Contains(fragment), err);
        Assert.Single(err.Trim().Split('\n'));
        Assert.DoesNotContain("   at ", err);
    }

    /// <summary>The trace file's lines, parsed.</summary>
    public List<JsonElement> ReadTrace() =>
        File.ReadAllLines(TracePath).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    public void Dispose() => _root.Dispose();
}
