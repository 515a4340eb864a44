/*
 * Takes the app from its command line to an exit code. Run parses the options and hands them to
 * Start, which prepares the inputs, the engine, the window, the layers, the script and the first
 * scene in that order, since later parts use earlier ones. Expected faults on the way become a
 * StartFailure, which Run prints as one line and turns into its code. FrameLoop then alternates
 * script steps and frames, noting why it stopped, and its Finish turns that into the exit code.
 */
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;

namespace Glimmerkin.Platform.Automation;

/// <summary>
/// Starts the app from its command line: reads the settings, makes the engine, wires in the
/// platform layers, checks every scene, loads the first one and runs frames, headless on the
/// virtual clock or in a window, optionally driven by a script and recorded to a trace.
/// </summary>
public static class GuideHost
{
    /// <summary>
    /// Also the result when --frames stops a script part way, or when the app quits after every
    /// script line has begun.
    /// </summary>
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
    private static readonly TimeSpan RequestBudget = TimeSpan.FromSeconds(5);

    public static int Run(string[] args, IReadOnlyList<IHostModule> modules, Func<IWindowBackend>? windowFactory) =>
        Run(args, modules, windowFactory, Console.Out, Console.Error);

    /// <summary>As <see cref="Run(string[], IReadOnlyList{IHostModule}, Func{IWindowBackend}?)"/>, with the host's own messages sent to the given writers.</summary>
    public static int Run(string[] args, IReadOnlyList<IHostModule> modules, Func<IWindowBackend>? windowFactory, TextWriter output, TextWriter error)
    {
        var options = HostCommandLine.Parse(args, output, error, out var exitCode);
        // No options means that parsing has already settled the run, and the exit code with it.
        if (options is null) return exitCode;
        try
        {
            // Tested before Start, so a run that cannot have its window makes no folder or trace
            // file. Start relies on this test when it calls the factory without checking for null.
            if (options.Window && windowFactory is null)
                throw new StartFailure(ExitNoWindow, "this build has no window backend; run with --headless");
            return Start(options, modules, windowFactory, output, error);
        }
        catch (StartFailure e)
        {
            // Other kinds of exception are not caught here and reach the caller.
            error.WriteLine("glimmerkin: " + OneLine(e.Message));
            return e.ExitCode;
        }
    }

    /// <summary>The per-user data folder: $XDG_DATA_HOME/GlimmerkinGuide, else the platform's local application data folder.</summary>
    public static string DefaultDataFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is passed over, as if it were not set. DoNotVerify gives the
        // platform's path even when the folder does not exist yet; Start makes it.
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
            throw new StartFailure(ExitBadStart, "no per-user data folder is known here; pass --data-dir DIR");
        return Path.Combine(root, "GlimmerkinGuide");
    }

    private static int Start(HostOptions options, IReadOnlyList<IHostModule> modules, Func<IWindowBackend>? windowFactory, TextWriter output, TextWriter error)
    {
        var assets = Path.GetFullPath(options.AssetsDir ?? Path.Combine(AppContext.BaseDirectory, "assets"));
        if (!Directory.Exists(assets)) throw new StartFailure(ExitBadStart, $"the assets folder {assets} does not exist");
        // The resolved path is stored back, because StartScene and the layers read it from the
        // options.
        options.AssetsDir = assets;

        BuildSettings settings;
        try
        {
            settings = BuildSettings.Load(Path.Combine(assets, "settings.json"), options.SettingsFile);
        }
        catch (SettingsException e)
        {
            throw new StartFailure(ExitBadStart, e.Message);
        }
        // Set before the engine and the layers are made, so their code can read it. It is static:
        // another Run in the same process replaces it.
        BuildSettings.Current = settings;

        var data = Path.GetFullPath(options.DataDir ?? DefaultDataFolder());
        Attempt(() => Directory.CreateDirectory(data), $"cannot make the data folder {data}");
        options.DataDir = data;

        string? scriptText = null;
        // Read early, so that a missing script stops the run before the engine is made. Parsing
        // has to wait until the layers are attached.
        if (options.ScriptFile is string scriptFile)
            scriptText = Attempt(() => File.ReadAllText(scriptFile), $"cannot read the script {scriptFile}");

        TraceFileWriter? traceFile = null;
        if (options.TraceFile is string tracePath)
            traceFile = Attempt(() => new TraceFileWriter(tracePath), $"cannot write the trace {tracePath}");

        IWindowBackend? window = null;
        Runtime? runtime = null;
        Device.DeviceProfile profile;
        try
        {
            profile = Device.DeviceProfiles.Find(options.Device);
        }
        catch (Device.UnknownDeviceException e)
        {
            error.WriteLine($"glimmerkin: {e.Message}");
            return ExitBadStart;
        }
        try
        {
            runtime = new Runtime(new RuntimeOptions
            {
                DataFolder = data,
                AssetsFolder = assets,
                PackageContentFolder = Path.Combine(assets, "package"),
                AppIdentifier = settings.appIdentifier,
                ProductName = settings.productName,
                Platform = profile.Platform,
                Seed = options.Seed,
                EchoLogToConsole = true,
            });
            if (traceFile is not null)
            {
                // The engine may already have said something (a store set aside); the file gets it too.
                foreach (var e in runtime.Trace.Events) traceFile.Write(e);
                // Added after the copy above, so later events follow the earlier ones in the file.
                runtime.Trace.AddSink(traceFile);
            }

            var script = new ScriptRunner();
            // The layers get this same runner through the host, and can add their own commands to
            // it while they attach.
            script.AddCommands(new CoreCommands());
            // The null renderer is the starting choice. A window replaces it below, and a headless
            // run keeps it unless a layer puts in another.
            var host = new HostContext(runtime, options, settings, assets, new NullRenderer(profile.CanvasSize), script);

            // Scene files are read on a worker from here on, while the window opens and the layers start.
            runtime.Scenes.StartCheckingInBackground();

            if (options.Window)
            {
                // Opened before the services are registered, so the layers find the window's
                // renderer and not the null one.
                window = windowFactory!();
                try
                {
                    host.Renderer = window.Open(host);
                }
                catch (Device.UnknownDeviceException e)
                {
                    // A window that failed to open must not be closed by the finally below, so it
                    // is forgotten first.
                    window = null;
                    throw new StartFailure(ExitBadStart, e.Message);
                }
                catch (WindowUnavailableException e)
                {
                    window = null;
                    throw new StartFailure(ExitNoWindow, $"no window: {e.Message}. Run with --headless, or under a virtual display (xvfb-run).");
                }
            }

            // Registered before any layer attaches, so that Attach can look them up.
            runtime.Services.Set(host);
            runtime.Services.Set(host.Renderer);
            runtime.Services.Set(host.Overlays);
            runtime.Services.Set(script);

            // Every platform layer, in the order the app lists them.
            foreach (var module in modules)
            {
                try
                {
                    module.Attach(host);
                }
                catch (SettingsException e)
                {
                    throw new StartFailure(ExitBadStart, e.Message);
                }
                catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or FormatException or InvalidOperationException or Device.UnknownDeviceException)
                {
                    throw new StartFailure(ExitBadStart, $"{module.GetType().Name} could not start: {e.Message}");
                }
            }
            // A layer may have wrapped or replaced the renderer.
            runtime.Services.Set(host.Renderer);

            ScriptSession? session = null;
            if (scriptText is not null)
            {
                try
                {
                    // Parsed after the layers have attached, so their verbs are known. A
                    // ScriptFailure here is a script that cannot be read, hence ExitBadStart and
                    // not ExitScriptFailed; none of its steps has run.
                    session = script.Start(script.Parse(scriptText), new ScriptContext(runtime, runtime.Services));
                }
                catch (ScriptFailure e)
                {
                    throw new StartFailure(ExitBadStart, $"{options.ScriptFile}: {e.Message}");
                }
            }

            var first = StartScene(runtime, options);
            try
            {
                // The session exists already, but its first step waits for the loop, so the script
                // starts with this scene shown.
                runtime.LoadSceneNow(first);
            }
            catch (SceneFormatException e)
            {
                throw new StartFailure(ExitBadStart, e.Message);
            }

            var loop = new FrameLoop(runtime, session, options.Frames);
            if (window is not null) loop.RunInWindow(window, host);
            else loop.RunHeadless(output);
            return loop.Finish(output, error);
        }
        finally
        {
            // Each may still be null when the start stopped early. The trace file goes last
            // because the engine writes to it as a sink, and may do so until it is disposed.
            window?.Close();
            runtime?.Dispose();
            traceFile?.Dispose();
        }
    }

    /// <summary>
    /// A scene named in the options wins, but must be in the build; otherwise the first one is
    /// taken. Both faults end the start, before any scene is loaded.
    /// </summary>
    private static string StartScene(Runtime runtime, HostOptions options)
    {
        var scenes = runtime.Scenes;
        if (options.Scene is string wanted)
        {
            if (!scenes.Contains(wanted))
                throw new StartFailure(ExitBadStart, $"the scene '{wanted}' is not in the build ({string.Join(", ", scenes.BuildOrder)})");
            return wanted;
        }
        return scenes.FirstScene
            ?? throw new StartFailure(ExitBadStart, $"there are no scenes in {Path.Combine(options.AssetsDir!, "scenes")}");
    }

    /// <summary>
    /// Runs one file operation and turns its usual faults into a StartFailure that leads with what
    /// was being tried, such as "cannot read the script a.txt: ...". Exceptions of other kinds pass
    /// through.
    /// </summary>
    private static T Attempt<T>(Func<T> action, string what)
    {
        try
        {
            return action();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new StartFailure(ExitBadStart, $"{what}: {e.Message}");
        }
    }

    /// <summary>
    /// Splits, trims and rejoins, so "bad value\r\n  at x\n" prints as "bad value at x" and an
    /// error stays one line.
    /// </summary>
    private static string OneLine(string message) =>
        string.Join(" ", message.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

    /// <summary>A start that ends before the first frame, with its exit code.</summary>
    private sealed class StartFailure(int exitCode, string message) : Exception(message)
    {
        public int ExitCode { get; } = exitCode;
    }

    /// <summary>The frames of one run: when each stops, and what the script said.</summary>
    private sealed class FrameLoop(Runtime runtime, ScriptSession? session, long? maxFrames)
    {
        /// <summary>
        /// Counts finished frames: it is raised after RunFrame returns.
        /// </summary>
        private long _framesRun;
        /// <summary>
        /// This and the two fields below record why the loop stopped, for Finish to read. All stay
        /// unset when a quit or the frame limit ended the run.
        /// </summary>
        private ScriptFailure? _failure;
        private bool _scriptEnded;
        private SceneFormatException? _brokenScene;

        /// <summary>
        /// No limit gives false. With a limit of 3 it turns true after the third frame, and with 0
        /// it is true at once, so no frame runs.
        /// </summary>
        private bool FramesUsedUp => maxFrames is long max && _framesRun >= max;

        public void RunHeadless(TextWriter output)
        {
            // The default length applies when nothing else bounds the run; a script or --frames
            // switches it off, so a long script is not cut at 60 s.
            var timed = session is null && maxFrames is null;
            if (timed) output.WriteLine($"No script and no --frames: running {DefaultHeadlessSeconds:0} s of app time.");
            // Quit and the frame limit are tested before the script is asked, so no step is taken
            // that has no frame to follow it.
            while (!runtime.QuitRequested && !FramesUsedUp)
            {
                if (timed && runtime.Clock.Reached(DefaultHeadlessSeconds)) break;
                if (!NextScriptStep()) break;
                // Headless frames are not paced by a display, so without this wait much app time
                // could pass before a real request had its answer.
                runtime.Http.WaitForYoungRequests(RequestBudget);
                runtime.RunFrame();
                _framesRun++;
            }
        }

        public void RunInWindow(IWindowBackend window, HostContext host)
        {
            // Shared by both lambdas: the frame callback sets it and the window's loop polls it
            // through the second one.
            var stop = false;
            window.Run(host, dt =>
            {
                // Covers a callback that arrives after the stop, which would otherwise step an
                // ended script again.
                if (stop) return;
                if (!NextScriptStep()) { stop = true; return; }
                runtime.RunFrame(dt);
                _framesRun++;
            }, () => stop || runtime.QuitRequested || FramesUsedUp);
        }

        /// <summary>False when the script has ended or failed, or a scene file proved broken: no more frames.</summary>
        private bool NextScriptStep()
        {
            // Looked at before the script, so a broken scene file is reported in place of a script
            // failure it may have caused.
            if (runtime.Scenes.BackgroundFault is { } broken)
            {
                _brokenScene = broken;
                return false;
            }
            if (session is null) return true;
            try
            {
                // True means that the script wants a frame now. False means that it has no more to
                // do, and the loop ends without running another.
                if (session.BeforeFrame()) return true;
                _scriptEnded = true;
                return false;
            }
            catch (ScriptFailure f)
            {
                // Kept for Finish and not printed here, so that both loops report it the same way.
                _failure = f;
                return false;
            }
        }

        /// <summary>
        /// Call once the loop has ended. The causes are tried in order of weight: a broken scene, a
        /// failed script line, a script run to its end, a quit, then the frame limit.
        /// </summary>
        public int Finish(TextWriter output, TextWriter error)
        {
            // A run shorter than the check still reports a broken scene file.
            try { runtime.Scenes.WaitForBackgroundCheck(); }
            catch (SceneFormatException e) { _brokenScene ??= e; }
            // A fault the loop already noted is kept over the one found by waiting.
            if (_brokenScene is not null)
            {
                error.WriteLine($"glimmerkin: {OneLine(_brokenScene.Message)}");
                return ExitBadStart;
            }
            if (_failure is not null)
            {
                error.WriteLine(_failure.Message);
                return ExitScriptFailed;
            }
            // Without a script there is nothing left undone, whatever ended the run.
            if (session is null || _scriptEnded) return ExitOk;
            if (runtime.QuitRequested)
            {
                // A script whose last line is "quit" passes, since that line had begun when the
                // app went. An "expect" after it would be the first line not begun, and a check
                // that did not run counts as a failure.
                if (session.FirstLineNotBegun is ScriptLine left)
                {
                    error.WriteLine($"script line {left.Number} ({left.Text.Trim()}): did not run, the app quit first");
                    return ExitScriptFailed;
                }
                return ExitOk;
            }
            // Reached when neither the script's end nor a quit stopped the run, as when --frames
            // ran out. That was asked for, so the place is noted on the normal output and the run
            // still counts as good.
            if (session.CurrentLine is ScriptLine at)
                output.WriteLine($"Stopped after {_framesRun} frames, at script line {at.Number} ({at.Text.Trim()}).");
            return ExitOk;
        }
    }
}
