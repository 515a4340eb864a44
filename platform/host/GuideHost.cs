using System.Diagnostics;
using Glimmerkin.Platform.AdNetwork;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;
using Glimmerkin.Platform.Wiring;

namespace Glimmerkin.Platform.Host;

/// <summary>
/// Starts the app from its command line: reads the settings, makes the engine, wires in the
/// platform layers, checks every scene, loads the first one and runs frames, headless on the
/// virtual clock or in a window, optionally driven by a script and recorded to a trace.
/// </summary>
public static class GuideHost
{
    public const int ExitOk = 0;
    /// <summary>A script expectation failed, or the app quit before the script's end.</summary>
    public const int ExitScriptFailed = 1;
    /// <summary>Bad options, settings, scenes or script: nothing ran.</summary>
    public const int ExitBadStart = 2;
    /// <summary>A window was wanted and none could be opened.</summary>
    public const int ExitNoWindow = 3;

    /// <summary>App time a headless run lasts when neither a script nor --frames ends it.</summary>
    public const double DefaultHeadlessSeconds = 60;

    /// <summary>How long, in real time, a headless frame waits for a young request to answer.</summary>
    internal static readonly TimeSpan RequestBudget = TimeSpan.FromSeconds(5);

    public static int Run(string[] args, HostSetup setup) =>
        Run(args, setup, new DeferredWriter(toError: false), new DeferredWriter(toError: true));

    /// <summary>As <see cref="Run(string[], HostSetup)"/>, with the host's own messages sent to the given writers.</summary>
    public static int Run(string[] args, HostSetup setup, TextWriter output, TextWriter error)
    {
        var options = HostCommandLine.Parse(args, setup.Program, output, error, out var exitCode);
        if (options is null) return exitCode;
        try
        {
            if (options.Window && setup.WindowFactory is null)
                throw new StartFailure(ExitNoWindow, "this build has no window backend; run with --headless");
            return Start(options, setup, output, error);
        }
        catch (StartFailure e)
        {
            error.WriteLine("glimmerkin: " + OneLine(e.Message));
            return e.ExitCode;
        }
    }

    /// <summary>The per-user data folder: $XDG_DATA_HOME/<paramref name="folderName"/>, else that folder under the platform's local application data folder.</summary>
    public static string DefaultDataFolder(string folderName)
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
            throw new StartFailure(ExitBadStart, "no per-user data folder is known here; pass --data-dir DIR");
        return Path.Combine(root, folderName);
    }

    private static int Start(HostOptions options, HostSetup setup, TextWriter output, TextWriter error)
    {
        var givenAssets = options.AssetsDir;
        // A recorded run is replayed with the seed it had: one is drawn for it when none is given.
        if (options.RecordFile is not null) options.Seed ??= Random.Shared.Next();
        var scenes = OpenScenes(options, setup);
        var settings = ReadSettings(options, setup.Settings);
        // Held to the very end: the window writes its place and the store its last values on the way out.
        using var folderLock = PrepareDataFolder(options, setup.Program);
        // The scene check reads and writes its record only in a folder this run holds.
        scenes.Record?.FolderTaken();
        var scriptText = ReadScript(options);
        var profile = FindDevice(options);
        var traceFile = OpenTrace(options);
        CheckFailureFolder(options);
        // Only a scripted run has lines that can fail, and only one with a failure folder keeps its last events.
        using var tail = scriptText is not null && options.FailureFolder is not null ? new TraceRing() : null;
        var recordFile = CheckRecording(options);

        IWindowBackend? window = null;
        Runtime? runtime = null;
        RunRecording? recording = null;
        try
        {
            runtime = MakeRuntime(options, settings, profile, scenes, Sinks(traceFile, tail));
            Func<HostContext, IRenderer>? openWindow = null;
            if (options.Window)
            {
                openWindow = context =>
                {
                    var opening = setup.WindowFactory!();
                    var renderer = OpenWindow(opening, context);
                    // Only an open window is closed on the way out.
                    window = opening;
                    return renderer;
                };
            }
            var host = Wire(runtime, options, profile, setup.Modules, openWindow);
            HeadlessPictureWiring.Attach(host, setup.PictureFactory, profile, options.TraceFile, options.UpdateGoldens);
            var failures = tail is not null ? new FailureFolder(runtime, options.FailureFolder!, tail) : null;
            var session = StartScript(options, host.Script, scriptText, runtime, new ScriptFailures(failures, options.KeepGoing, error));
            var taking = recordFile is null ? null : RunRecording.Prepare(recordFile, options, givenAssets, setup.Program, profile, runtime);
            LoadFirstScene(runtime, options);
            if (window is not null) output.WriteLine(WindowKeys.StartLine(runtime.App.ProductName, profile));
            if (taking is not null)
            {
                taking.Begin();
                recording = taking;
                output.WriteLine($"Recording what you do to {taking.Path}; it is written whole when the window closes.");
            }

            var loop = new FrameLoop(runtime, session, options.Frames);
            if (window is not null) loop.RunInWindow(window, host);
            else loop.RunHeadless(output);
            return loop.Finish(output, error);
        }
        finally
        {
            recording?.Finish(error);
            window?.Close();
            runtime?.Dispose();
            traceFile?.Dispose();
            if (traceFile?.Failure is string why)
                error.WriteLine($"glimmerkin: the trace {options.TraceFile} could not be written after its first {traceFile.LinesWritten} lines ({OneLine(why)}); the run went on without it");
        }
    }

    /// <summary>The build's scenes, or why they cannot be had (told in the order of the start's checks, when the run is made), and the record of their last good check.</summary>
    // A plain class: a record's equality would be one more type a start sets up.
    private sealed class OpenedScenes(SceneLibrary? library, SceneFormatException? fault, SceneCheckRecord? record = null)
    {
        public SceneLibrary? Library { get; } = library;
        public SceneFormatException? Fault { get; } = fault;
        public SceneCheckRecord? Record { get; } = record;
    }

    /// <summary>
    /// Resolves the assets folder, opens the build's scene library and starts its check of every
    /// scene in the background, the scene shown first first: the run then takes that parse
    /// instead of making its own. The check keeps a record of its last good run in the data folder
    /// (which is made later, by <see cref="PrepareDataFolder"/>); a start whose files match it
    /// parses no other scene.
    /// </summary>
    private static OpenedScenes OpenScenes(HostOptions options, HostSetup setup)
    {
        var assets = Path.GetFullPath(options.AssetsDir ?? Path.Combine(AppContext.BaseDirectory, "assets"));
        options.AssetsDir = assets;
        try
        {
            if (!File.Exists(Path.Combine(Runtime.ScenesFolder(assets), SceneLibrary.BuildListFile))) return new OpenedScenes(null, null);
            // The platform's catalog, then the program's, in an array: a spread into a collection
            // expression would build a class of its own that every start loads.
            var catalogs = new BehaviorCatalog[1 + setup.BehaviorCatalogs.Count];
            catalogs[0] = PlatformBehaviors.Catalog;
            for (var i = 1; i < catalogs.Length; i++) catalogs[i] = setup.BehaviorCatalogs[i - 1];
            var behaviors = new BehaviorRegistry(catalogs);
            var library = new SceneLibrary(Runtime.ScenesFolder(assets), behaviors, new SceneTemplates(assets));
            var record = CheckRecord(options, setup.Program);
            library.StartCheckingInBackground(options.Scene ?? library.FirstScene, sideBySide: ProgramForm.CompiledAhead, record);
            return new OpenedScenes(library, null, record);
        }
        catch (SceneFormatException e)
        {
            return new OpenedScenes(null, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return new OpenedScenes(null, new SceneFormatException($"{Runtime.ScenesFolder(assets)}: {e.Message}"));
        }
    }

    /// <summary>The record of the scene check in the data folder to be; none when that folder is not known (the start tells why, later).</summary>
    private static SceneCheckRecord? CheckRecord(HostOptions options, ProgramInfo program)
    {
        try
        {
            return new SceneCheckRecord(Path.Combine(DataFolderPath(options, program), SceneCheckRecord.FileName));
        }
        catch (Exception e) when (e is StartFailure or ArgumentException or NotSupportedException or IOException)
        {
            return null;
        }
    }

    /// <summary>The data folder's full path: --data-dir, else the default one; nothing is made.</summary>
    private static string DataFolderPath(HostOptions options, ProgramInfo program) =>
        Path.GetFullPath(options.DataDir ?? DefaultDataFolder(program.DataFolderName));

    /// <summary>Checks the assets folder and reads the shipped settings with the override laid over them.</summary>
    private static BuildSettings ReadSettings(HostOptions options, IReadOnlyList<SettingDeclaration> declared)
    {
        var assets = options.AssetsDir!;
        if (!Directory.Exists(assets)) throw new StartFailure(ExitBadStart, $"the assets folder {assets} does not exist");
        try
        {
            return BuildSettings.Load(Path.Combine(assets, "settings.json"), options.SettingsFile, WithHostSettings(declared));
        }
        catch (SettingsException e)
        {
            throw new StartFailure(ExitBadStart, e.Message);
        }
    }

    /// <summary>The program's declared settings, then the host's own that it did not declare.</summary>
    // An array filled by indexed loops: a list of the declarations, its enumerator or a search with
    // a lambda would each be types every start sets up.
    private static SettingDeclaration[] WithHostSettings(IReadOnlyList<SettingDeclaration> declared)
    {
        var own = HostSettings.All;
        var all = new SettingDeclaration[declared.Count + own.Count];
        var count = 0;
        for (var i = 0; i < declared.Count; i++) all[count++] = declared[i];
        for (var i = 0; i < own.Count; i++)
            if (!Declares(all, count, own[i].Name)) all[count++] = own[i];
        Array.Resize(ref all, count);
        return all;
    }

    private static bool Declares(SettingDeclaration[] all, int count, string name)
    {
        for (var i = 0; i < count; i++)
            if (all[i].Name == name) return true;
        return false;
    }

    /// <summary>
    /// Makes the data folder, takes it for this run (before anything in it is read or written) and
    /// checks that the run can keep its log and files there.
    /// </summary>
    private static DataFolderLock PrepareDataFolder(HostOptions options, ProgramInfo program)
    {
        var data = DataFolderPath(options, program);
        MakeDataFolder(data);
        DataFolderLock folderLock;
        try
        {
            folderLock = DataFolderLock.Take(data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Unwritable(data);
        }
        try
        {
            CheckDataFolder(data);
        }
        catch
        {
            folderLock.Dispose();
            throw;
        }
        options.DataDir = data;
        return folderLock;
    }

    private static void CheckDataFolder(string data)
    {
        if (Directory.Exists(Path.Combine(data, LogFileName)))
            throw new StartFailure(ExitBadStart, $"the data folder {data} holds a folder named {LogFileName} where the log file belongs");
        if (File.Exists(Path.Combine(data, PersistentFolderName)))
            throw new StartFailure(ExitBadStart, $"the data folder {data} holds a file named {PersistentFolderName} where the persistent data folder belongs");
        try
        {
            // The process and the steady clock's count never come round together, so the name is
            // unique without a random identifier (whose source and formatter would cost a start).
            var probe = Path.Combine(data, $".write-check-{Environment.ProcessId}-{Stopwatch.GetTimestamp():x}");
            using var _ = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Unwritable(data);
        }
    }

    private static StartFailure Unwritable(string data) =>
        new(ExitBadStart, $"the data folder {data} cannot be written (no new file can be made there); choose another with --data-dir");

    /// <summary>
    /// Makes the data folder (and the folders above it that are missing). A fault names the folder
    /// and what is wrong with it in a person's words, not the system's message about a file.
    /// </summary>
    private static void MakeDataFolder(string data)
    {
        if (File.Exists(data))
            throw new StartFailure(ExitBadStart, $"the data folder {data} is a file, not a folder; choose another with --data-dir");
        try
        {
            Directory.CreateDirectory(data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new StartFailure(ExitBadStart, $"the data folder {data} cannot be made: {WhyNoFolder(data, e)}; choose another with --data-dir");
        }
    }

    /// <summary>What stands in the way of making <paramref name="data"/>: the nearest part of its path that is there.</summary>
    private static string WhyNoFolder(string data, Exception e)
    {
        if (e is ArgumentException or NotSupportedException) return "it is not a usable folder name";
        for (var above = Path.GetDirectoryName(data); !string.IsNullOrEmpty(above); above = Path.GetDirectoryName(above))
        {
            if (File.Exists(above)) return $"{above} is a file, not a folder";
            if (!Directory.Exists(above)) continue;
            return e is UnauthorizedAccessException
                ? $"there is no permission to make folders in {above}"
                : $"{above} does not take new folders";
        }
        return "no folder above it can be found";
    }

    private const string LogFileName = "log.txt";
    private const string PersistentFolderName = "persistent";

    // Here and below, the attempt sits in a method of its own: its closure is set up only by a run given the option.
    private static string? ReadScript(HostOptions options) => options.ScriptFile is string file ? ReadScript(file) : null;

    private static string ReadScript(string file) =>
        Attempt(() => BoundedFile.ReadAllText(file, BoundedFile.SmallFileLimit), $"cannot read the script {file}");

    private static DeviceProfile FindDevice(HostOptions options)
    {
        try
        {
            return DeviceProfiles.Find(options.Device);
        }
        catch (UnknownDeviceException e)
        {
            throw new StartFailure(ExitBadStart, e.Message);
        }
    }

    /// <summary>The --record file in full, once it is known that it can be written; nothing is written to it yet.</summary>
    private static string? CheckRecording(HostOptions options) => options.RecordFile is string path ? CheckRecording(path) : null;

    private static string CheckRecording(string path) => Attempt(() => ScriptFile.Check(path), $"cannot write the recording {path}");

    private static TraceFileWriter? OpenTrace(HostOptions options) => options.TraceFile is string path ? OpenTrace(path) : null;

    private static TraceFileWriter OpenTrace(string path) => Attempt(() => new TraceFileWriter(path), $"cannot write the trace {path}");

    /// <summary>A --failure-dir that names a file is a bad start; one that cannot be made is told when a line fails.</summary>
    private static void CheckFailureFolder(HostOptions options)
    {
        if (options.FailureDir is string dir && File.Exists(dir))
            throw new StartFailure(ExitBadStart, $"the failure folder {dir} is a file, not a folder; choose another with --failure-dir");
    }

    // An array, neither an iterator nor a collection expression: each of those is a class of its
    // own that a start would load for two items.
    private static ITraceSink[] Sinks(TraceFileWriter? traceFile, TraceRing? tail) =>
        (traceFile, tail) switch
        {
            (null, null) => new ITraceSink[0],
            (null, _) => new ITraceSink[] { tail },
            (_, null) => new ITraceSink[] { traceFile },
            _ => new ITraceSink[] { traceFile, tail },
        };

    private static Runtime MakeRuntime(HostOptions options, BuildSettings settings, DeviceProfile profile, OpenedScenes scenes, ITraceSink[] sinks)
    {
        var assets = options.AssetsDir!;
        var buildList = Path.Combine(Runtime.ScenesFolder(assets), SceneLibrary.BuildListFile);
        // A broken build list is told here, after the checks that come before it in a start.
        if (scenes.Fault is { } fault) throw new StartFailure(ExitBadStart, fault.Message);
        if (scenes.Library is null)
            throw new StartFailure(ExitBadStart, $"{buildList} is missing: the build's list of scenes is needed to know the first one");
        Runtime runtime;
        try
        {
            runtime = NewRuntime(options, settings, profile, scenes.Library);
        }
        catch (SceneFormatException e)
        {
            throw new StartFailure(ExitBadStart, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StartFailure(ExitBadStart, $"cannot use the data folder {options.DataDir}: {e.Message}");
        }
        // Indexed loops: an enumerator of the sinks or of the events would be one more type a start sets up.
        for (var i = 0; i < sinks.Length; i++)
        {
            // The engine may already have said something (a store set aside); the file and the tail get it too.
            var said = runtime.Trace.Events;
            for (var j = 0; j < said.Count; j++) sinks[i].Write(said[j]);
            runtime.Trace.AddSink(sinks[i]);
        }
        // A run may last millions of frames: the trace goes to its file only, never into memory.
        runtime.Trace.Record = false;
        return runtime;
    }

    private static Runtime NewRuntime(HostOptions options, BuildSettings settings, DeviceProfile profile, SceneLibrary scenes)
    {
        var assets = options.AssetsDir!;
        return new Runtime(new RuntimeOptions
        {
            DataFolder = options.DataDir!,
            AssetsFolder = assets,
            PackageContentFolder = Path.Combine(assets, "package"),
            AppIdentifier = settings.Text(HostSettings.AppIdentifier),
            ProductName = settings.Text(HostSettings.ProductName),
            Platform = profile.Platform,
            Seed = options.Seed,
            EchoLogToConsole = true,
            Headless = !options.Window,
            Settings = settings,
            Scenes = scenes,
        });
    }

    private static IRenderer OpenWindow(IWindowBackend window, HostContext host)
    {
        try
        {
            return window.Open(host);
        }
        catch (UnknownDeviceException e)
        {
            throw new StartFailure(ExitBadStart, e.Message);
        }
        catch (WindowUnavailableException e)
        {
            throw new StartFailure(ExitNoWindow, $"no window: {e.Message}. Run with --headless, or under a virtual display (xvfb-run).");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // The window's own files (the font) are part of the assets.
            throw new StartFailure(ExitBadStart, $"the window could not start: {e.Message}");
        }
    }

    /// <summary>The run's wiring, with the window and every platform layer, in the order the program lists them; a layer that cannot start stops the run.</summary>
    private static HostContext Wire(Runtime runtime, HostOptions options, DeviceProfile profile, IReadOnlyList<IHostModule> modules,
        Func<HostContext, IRenderer>? openWindow)
    {
        try
        {
            return RunWiring.Wire(runtime, options.ForModules(), new NullRenderer(profile.CanvasSize), modules, openWindow);
        }
        catch (StartFailure)
        {
            throw;
        }
        catch (SettingsException e)
        {
            throw new StartFailure(ExitBadStart, e.Message);
        }
        catch (Exception e) when (e is not OutOfMemoryException and not StackOverflowException)
        {
            // Each layer reads its own files (a profile, pictures); any fault there is a bad start, not a crash.
            // The message names the layer's file; the layer's class name means nothing to a person.
            throw new StartFailure(ExitBadStart, e is AdProfileException ? e.Message : $"the emulated phone could not start: {e.Message}");
        }
    }

    private static ScriptSession? StartScript(HostOptions options, ScriptRunner script, string? scriptText, Runtime runtime, ScriptFailures failures)
    {
        if (scriptText is null) return null;
        try
        {
            var steps = script.Parse(scriptText);
            // Like the trace, the failure folder holds this run's failures only.
            failures.Folder?.ClearEarlier();
            return script.Start(steps, new ScriptContext(runtime, runtime.Services), failures);
        }
        catch (ScriptFailure e)
        {
            throw new StartFailure(ExitBadStart, $"{options.ScriptFile}: {e.Message}");
        }
    }

    private static void LoadFirstScene(Runtime runtime, HostOptions options)
    {
        var scenes = runtime.Scenes;
        string first;
        if (options.Scene is string wanted)
        {
            if (!scenes.Contains(wanted))
                throw new StartFailure(ExitBadStart, $"the scene '{wanted}' is not in the build ({string.Join(", ", scenes.BuildOrder)})");
            first = wanted;
        }
        else
        {
            first = scenes.FirstScene
                ?? throw new StartFailure(ExitBadStart, $"there are no scenes in {Path.Combine(options.AssetsDir!, "scenes")}");
        }
        try
        {
            runtime.LoadSceneNow(first);
        }
        catch (SceneFormatException e)
        {
            throw new StartFailure(ExitBadStart, e.Message);
        }
    }

    private static T Attempt<T>(Func<T> action, string what)
    {
        try
        {
            return action();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidDataException)
        {
            throw new StartFailure(ExitBadStart, $"{what}: {e.Message}");
        }
    }

    /// <summary>A message as the one line a bad start prints: its lines joined, then escaped and bounded as a log line is.</summary>
    internal static string OneLine(string message) =>
        LogText.Line(string.Join(" ", message.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)));
}
