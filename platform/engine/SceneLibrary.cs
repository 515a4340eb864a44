using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using System.Text.Json;

namespace Glimmerkin.Platform.Engine;

/// <summary>
/// The scenes of the build: files under assets/scenes, in the order that build.json lists
/// (the first is the start-up scene). Each file is parsed once and kept.
/// </summary>
public sealed class SceneLibrary
{
    public const string BuildListFile = "build.json";

    private readonly string _folder;
    // One parse a file: a second thread that asks for a scene being parsed waits for that parse. Each
    // value is a SceneDefinition; held as objects, as the templates' files are, so one dictionary type
    // serves both (each such type costs a start a score of type set-ups).
    private readonly ConcurrentDictionary<string, Lazy<object>> _parsed = new(StringComparer.Ordinal);
    private Task? _backgroundCheck;
    private readonly List<string> _order = new();
    private readonly SceneTemplates _templates;

    private readonly BehaviorRegistry _behaviors;
    private int _filesParsed;

    /// <summary>How many times a scene file was parsed (a broken one asked for again counts again).</summary>
    internal int FilesParsed => Volatile.Read(ref _filesParsed);

    /// <summary>The behaviour classes this library's scene files may name.</summary>
    public BehaviorRegistry Behaviors => _behaviors;

    public SceneLibrary(string folder, BehaviorRegistry behaviors) : this(folder, behaviors, null) { }

    /// <summary>As the other, with the templates of the assets folder given (made, and maybe loading, already).</summary>
    public SceneLibrary(string folder, BehaviorRegistry behaviors, SceneTemplates? templates)
    {
        _folder = folder;
        _behaviors = behaviors;
        _templates = templates ?? new SceneTemplates(AssetsFolder);
        var list = Path.Combine(folder, BuildListFile);
        if (File.Exists(list))
        {
            try
            {
                var text = ReadSceneFile(list);
                if (PlainJson.TryReadObject(text) is [{ Name: "scenes", Value: string[] names }]) _order.AddRange(names);
                else ReadBuildList(text, list);
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
            {
                throw new SceneFormatException($"{list}: expected {{\"scenes\": [\"First\", ...]}}: {e.Message}");
            }
        }
        else if (Directory.Exists(folder)) ListFolder(folder);
    }

    // Apart from the build list's reading: a start with a build list never sets up the query's types.
    private void ListFolder(string folder)
    {
        // A file named Name.part.json is a content file a scene reads (its texts), not a scene.
        _order.AddRange(Directory.GetFiles(folder, "*.json").Select(Path.GetFileNameWithoutExtension).Where(n => !n!.Contains('.')).Order(StringComparer.Ordinal)!);
    }

    // Apart from the plain reading: a start whose build list is plain never sets up the JSON reader's types this needs.
    private void ReadBuildList(string text, string list)
    {
        using var doc = JsonText.Parse(text);
        foreach (var s in doc.RootElement.GetProperty("scenes").EnumerateArray())
            _order.Add(s.GetString() ?? throw new SceneFormatException($"{list}: scene names must be texts"));
    }

    /// <summary>The assets folder the scenes folder sits in; pictures and templates are found from here.</summary>
    private string AssetsFolder => Path.GetDirectoryName(_folder) ?? _folder;

    /// <summary>A scene file's text; one too large to be real, or unreadable, is a fault of that file.</summary>
    private static string ReadSceneFile(string file)
    {
        try
        {
            return BoundedFile.ReadAllText(file, BoundedFile.SceneFileLimit);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new SceneFormatException($"{file}: cannot read the scene file: {(e is UnauthorizedAccessException ? "permission denied" : e.Message)}");
        }
    }

    /// <summary>Scene names in build order.</summary>
    public IReadOnlyList<string> BuildOrder => _order;

    public string? FirstScene => _order.Count > 0 ? _order[0] : null;

    public bool Contains(string name) => _order.Contains(name);

    /// <summary>The parsed scene; a fault in its file throws <see cref="SceneFormatException"/>.</summary>
    public bool TryGet(string name, out SceneDefinition definition)
    {
        if (!_parsed.TryGetValue(name, out var entry))
        {
            if (!_order.Contains(name))
            {
                definition = null!;
                return false;
            }
            entry = _parsed.GetOrAdd(name, n => new Lazy<object>(() => ParseFile(n)));
        }
        try
        {
            definition = (SceneDefinition)entry.Value;
            return true;
        }
        catch
        {
            // A broken file is read again the next time it is asked for.
            _parsed.TryRemove(KeyValuePair.Create(name, entry));
            throw;
        }
    }

    private SceneDefinition ParseFile(string name)
    {
        Interlocked.Increment(ref _filesParsed);
        var file = Path.Combine(_folder, name + ".json");
        if (!File.Exists(file))
            throw new SceneFormatException($"{file}: the scene '{name}' is listed in the build but its file is missing");
        var text = ReadSceneFile(file);
        return SceneDefinition.Parse(name, text, file, AssetsFolder, _templates, _behaviors);
    }

    /// <summary>Adds a scene from JSON text (tests and tools); it joins the end of the build.</summary>
    public SceneDefinition AddFromJson(string name, string json)
    {
        var def = SceneDefinition.Parse(name, json, name + ".json", AssetsFolder, _templates, _behaviors);
        _parsed[name] = new Lazy<object>(def);
        if (!_order.Contains(name)) _order.Add(name);
        return def;
    }

    /// <summary>Parses every scene of the build, so a broken file fails at start, not mid-run.</summary>
    public void CheckAll() => CheckAll(null);

    /// <summary>
    /// Parses every scene of the build in the background, so start-up does not wait for scenes it does
    /// not show yet. <see cref="BackgroundFault"/> tells whether a file was broken. The scene the
    /// caller is about to load (<paramref name="shownFirst"/>) is parsed first, while the caller
    /// goes on with its own start; when the caller asks for it, it takes that parse (waiting for
    /// its end if need be) instead of parsing the file a second time.
    /// </summary>
    /// <param name="sideBySide">
    /// The other scenes are parsed each on a worker of its own while the check's own parses the
    /// first, so the check lasts about as long as its longest scene: for code compiled ahead. Where
    /// code is met for the first time as it runs (the JIT), parses side by side wait on each other's
    /// first type set-ups, which costs CPU time and saves none, so they are parsed one by one.
    /// </param>
    /// <param name="record">
    /// Where the last good check is recorded. When what the check depends on is on disk exactly as
    /// that record says, only the scene shown first is parsed; otherwise every scene is, and a check
    /// that met no fault leaves a new record (one that met a fault removes it). Without it every scene
    /// is parsed and nothing is recorded.
    /// </param>
    public void StartCheckingInBackground(string? shownFirst = null, bool sideBySide = false, SceneCheckRecord? record = null) =>
        _backgroundCheck ??= record is not null ? CheckWithRecord(shownFirst, sideBySide, record)
            : sideBySide ? Task.Run(() => CheckSideBySide(shownFirst)) : Task.Run(() => CheckAll(shownFirst));

    /// <summary>
    /// The check against the record. A record never claims a state later than the one checked.
    /// The first scene is always parsed, the others only when the record does not match: one by
    /// one, after the first; side by side, as without a record, once the record has been read.
    /// The first scene is parsed before what the check depends on is looked at (the start's first
    /// frame waits for that parse, not for the look at every file): a look that matches the record
    /// then shows nothing changed since the last good check, so the parse read that same state;
    /// one that does not has the first scene parsed once more, after the look, before the new
    /// record may claim it. Side by side, the look runs on a worker of its own while the first
    /// scene is parsed: a look that matches then still shows nothing the run's other scenes need
    /// checked (the first is parsed in any case), and one that does not still has the first
    /// parsed again after it.
    /// </summary>
    // A worker, then a continuation, not an async method: the start compiles no state machine's code for it.
    private Task CheckWithRecord(string? first, bool sideBySide, SceneCheckRecord record)
    {
        var check = new TaskCompletionSource();
        // Whichever worker gets to it first looks, the other takes its result: the parse's worker
        // never waits on a worker the pool has yet to start (a machine of one core has one).
        var look = new Lazy<string?>(Look, LazyThreadSafetyMode.ExecutionAndPublication);
        Task.Run(() =>
        {
            string? now = null;
            Exception? fault = null;
            try
            {
                ParseFirst(first);
            }
            catch (Exception e)
            {
                fault = e;
            }
            try
            {
                // A look already begun is waited for even after a broken first scene: the check ends after everything it began.
                if (fault is null || sideBySide) now = look.Value;
            }
            catch (Exception e)
            {
                fault ??= e;
            }
            var taken = record.WhenFolderTaken;
            // The record's folder is the run's once the host has taken it; the rest then runs on a worker, never the host's thread.
            if (taken.IsCompleted) CheckAgainstRecord(first, sideBySide, record, now, fault, check);
            else taken.ContinueWith(_ => CheckAgainstRecord(first, sideBySide, record, now, fault, check), CancellationToken.None,
                TaskContinuationOptions.None, TaskScheduler.Default);
        });
        // Queued after the parse, so the first worker takes the parse, on which the first frame waits.
        if (sideBySide) Task.Run(() => LookAhead(look));
        return check.Task;
    }

    /// <summary>What the check depends on now, as the record's text (see <see cref="SceneCheckRecord.Describe"/>).</summary>
    private string? Look() => SceneCheckRecord.Describe(AssetsFolder, _order.ToArray(), CodeOfTheCheck());

    private static void LookAhead(Lazy<string?> look)
    {
        try { _ = look.Value; }
        catch (Exception) { /* the check takes the same fault from the look */ }
    }

    /// <summary>The check's part done in the record's folder: the record read, the other scenes parsed unless it matched, the record written or removed.</summary>
    private void CheckAgainstRecord(string? first, bool sideBySide, SceneCheckRecord record, string? now, Exception? fault, TaskCompletionSource check)
    {
        try
        {
            var matched = false;
            if (fault is null)
            {
                try
                {
                    matched = now is not null && record.Matches(now);
                    if (!matched)
                    {
                        // Parsed before the look: once more after it, for the record's sake (the run keeps the first parse).
                        if (first is not null && _order.Contains(first)) ParseFile(first);
                        if (sideBySide) CheckSideBySide(first);
                        else CheckAll(first, withFirst: false);
                    }
                }
                catch (Exception e)
                {
                    fault = e;
                }
            }
            if (fault is not null)
            {
                record.Remove();
                check.SetException(fault);
                return;
            }
            if (!matched && now is not null) record.Write(now);
            check.SetResult();
        }
        catch (Exception e)
        {
            check.TrySetException(e);
        }
    }

    /// <summary>The assemblies whose code decides what a scene file may say: the platform's, the behaviour classes', and the JSON reader's.</summary>
    // An array filled by plain loops, assemblies compared by reference: a list of assemblies and its
    // search would set up their own types at start for this one use.
    private System.Reflection.Assembly[] CodeOfTheCheck()
    {
        // In the native program all of that code is the program file, which the record holds
        // anyway: none of the assemblies has a file of its own to look at, and asking them would
        // wake the reflection machinery for nothing.
        if (ProgramForm.CompiledAhead) return new System.Reflection.Assembly[0];
        var classes = _behaviors;
        var code = new System.Reflection.Assembly[3 + classes.ClassCount];
        code[0] = typeof(SceneLibrary).Assembly;
        code[1] = typeof(JsonDocument).Assembly;
        code[2] = typeof(object).Assembly;
        var count = 3;
        for (var i = 0; i < classes.ClassCount; i++)
        {
            var assembly = classes.ClassAt(i).Assembly;
            if (!Holds(code, count, assembly)) code[count++] = assembly;
        }
        Array.Resize(ref code, count);
        return code;
    }

    private static bool Holds(System.Reflection.Assembly[] code, int count, System.Reflection.Assembly assembly)
    {
        for (var i = 0; i < count; i++)
            if (ReferenceEquals(code[i], assembly)) return true;
        return false;
    }

    /// <summary>
    /// The check with the other scenes side by side. The fault told is the one a check in order
    /// would have met first: the first scene's, else the first in build order.
    /// </summary>
    private void CheckSideBySide(string? first)
    {
        var others = new List<Task>();
        foreach (var n in _order)
            if (n != first) others.Add(Task.Run(() => TryGet(n, out _)));
        Exception? fault = null;
        try
        {
            ParseFirst(first);
        }
        catch (Exception e)
        {
            fault = e;
        }
        foreach (var other in others)
        {
            try { other.Wait(); }
            catch (AggregateException e) when (e.InnerException is not null) { fault ??= e.InnerException; }
        }
        if (fault is not null) ExceptionDispatchInfo.Throw(fault);
    }

    private void CheckAll(string? first, bool withFirst = true)
    {
        if (withFirst) ParseFirst(first);
        foreach (var n in _order.ToArray())
            if (n != first) TryGet(n, out _);
    }

    private void ParseFirst(string? first)
    {
        if (first is not null && _order.Contains(first)) TryGet(first, out _);
    }

    /// <summary>The first broken scene file the background check met, once it has ended; otherwise null.</summary>
    public SceneFormatException? BackgroundFault =>
        _backgroundCheck is { IsCompleted: true, Exception: { } e } ? e.InnerException as SceneFormatException : null;

    /// <summary>Waits for the background check and throws its fault, if any.</summary>
    public void WaitForBackgroundCheck() => _backgroundCheck?.GetAwaiter().GetResult();
}
