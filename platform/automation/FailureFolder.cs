using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Automation;

/// <summary>
/// What a failing script line leaves for a person to debug from: in the run's failure folder, a
/// folder for the line (<c>line-N</c>) holding <c>line.txt</c> (the line and why it failed),
/// <c>tree.json</c> (every live object), <c>trace-tail.jsonl</c> (the run's last events) and
/// <c>screen.png</c> (the frame). Each file is written whole through a temp file and a rename,
/// and never through a link that leads out of the folder. A folder that cannot be written is one
/// log line: the script's failure stands as it is.
/// </summary>
public sealed class FailureFolder
{
    public const string LinePrefix = "line-";
    public const string LineFile = "line.txt";
    public const string TreeFile = "tree.json";
    public const string TailFile = "trace-tail.jsonl";
    public const string ScreenFile = "screen.png";

    /// <summary>The most objects tree.json lists (it says how many there were).</summary>
    public const int MaxObjects = 2000;
    /// <summary>The longest text or path tree.json quotes (a cut one ends in "…").</summary>
    public const int MaxTextLength = 1000;
    /// <summary>The longest line or reason line.txt quotes.</summary>
    public const int MaxLineLength = 4096;

    private const string FolderWords = "the failure folder";

    private static readonly JsonWriterOptions TreeOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly Runtime _runtime;
    private readonly TraceRing _tail;

    /// <param name="folder">The run's failure folder (made when the first line fails).</param>
    /// <param name="tail">The run's last events, fed by the run's trace.</param>
    public FailureFolder(Runtime runtime, string folder, TraceRing tail)
    {
        _runtime = runtime;
        _tail = tail;
        Folder = Path.GetFullPath(folder);
    }

    public string Folder { get; }

    /// <summary>The folder a failure of <paramref name="line"/> is written to.</summary>
    public string FolderOf(ScriptLine line) => Path.Combine(Folder, LinePrefix + line.Number.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Removes the line folders an earlier run left, so what is there is this run's: only a real
    /// folder named <c>line-N</c>, and in it only the files this writes; a folder holding anything
    /// else keeps it (and stays). A fault is one log line.
    /// </summary>
    public void ClearEarlier()
    {
        try
        {
            if (!Directory.Exists(Folder)) return;
            foreach (var sub in Directory.EnumerateDirectories(Folder, LinePrefix + "*"))
            {
                var name = Path.GetFileName(sub);
                if (name.Length == LinePrefix.Length || name.AsSpan(LinePrefix.Length).ContainsAnyExceptInRange('0', '9')) continue;
                if (new DirectoryInfo(sub).LinkTarget is not null) continue;
                foreach (var file in OwnFiles)
                {
                    // Deleting a link removes the link, never what it leads to.
                    File.Delete(Path.Combine(sub, file));
                    File.Delete(Path.Combine(sub, file + DurableFile.TempSuffix));
                }
                if (!Directory.EnumerateFileSystemEntries(sub).Any()) Directory.Delete(sub);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _runtime.Log.Write($"{FolderWords} {Folder}: an earlier run's failures could not be cleared ({e.Message})");
        }
    }

    private static readonly string[] OwnFiles = [LineFile, TreeFile, TailFile, ScreenFile];

    /// <summary>
    /// Writes the folder of a failure of <paramref name="line"/>; returns its path, or null when it
    /// could not be written (one log line said why).
    /// </summary>
    /// <param name="goesOn">True when the script passes over the failure and goes on.</param>
    public string? Write(ScriptLine line, ScriptFailure failure, bool goesOn)
    {
        // Taken first: what this writes (a log line) is no part of what led to the failure.
        var tail = _tail.Tail();
        var tailCount = _tail.Count;
        var target = FolderOf(line);
        try
        {
            Directory.CreateDirectory(Folder);
            if (ContainedPath.LinkOut(Folder, target, FolderWords) is string outside) throw new IOException(outside);
            Directory.CreateDirectory(target);
            var report = _runtime.Services.TryGet<IScreenReport>();
            var (tree, listed, live) = Tree(report);
            string? noPicture = "no screen is wired into this run";
            var png = report?.PaintPng(out noPicture);
            if (png is not null) noPicture = null;

            Put(target, LineFile, Encoding.UTF8.GetBytes(LineText(line, failure, goesOn, listed, live, tailCount, noPicture)));
            Put(target, TreeFile, tree);
            Put(target, TailFile, tail);
            if (png is not null) Put(target, ScreenFile, png);
            return target;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever goes wrong here, the script's own failure is what the run reports.
            _runtime.Log.Write($"{FolderWords} {target} could not be written: {e.Message}");
            return null;
        }
    }

    /// <summary>Writes one file whole; a link planted at its place is refused, never followed.</summary>
    private void Put(string folder, string name, byte[] bytes)
    {
        var path = Path.Combine(folder, name);
        if (ContainedPath.LinkOut(Folder, path, FolderWords) is string why) throw new IOException(why);
        DurableFile.WriteAllBytes(path, bytes);
    }

    private string LineText(ScriptLine line, ScriptFailure failure, bool goesOn, int listed, int live, int tailCount, string? noPicture)
    {
        var clock = _runtime.Clock;
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"script line {line.Number}: {LogText.Printable(line.Text.Trim(), MaxLineLength)}\n");
        text.Append(CultureInfo.InvariantCulture, $"why: {LogText.Printable(failure.Reason ?? failure.Message, MaxLineLength)}\n");
        text.Append(CultureInfo.InvariantCulture,
            $"when: frame {clock.Frame}, {clock.Time:0.######} s of app time, scene {LogText.Printable(_runtime.ActiveSceneName, 120)}\n");
        text.Append(goesOn ? "then: the script went on (--keep-going passes over a failed expect line)\n" : "then: the script stopped here\n");
        text.Append(CultureInfo.InvariantCulture, $"{TreeFile}: {listed} of {live} live objects\n");
        text.Append(CultureInfo.InvariantCulture, $"{TailFile}: the last {tailCount} events of the trace\n");
        text.Append(noPicture is null ? $"{ScreenFile}: the frame\n" : $"{ScreenFile}: not painted ({LogText.Printable(noPicture, 400)})\n");
        return text.ToString();
    }

    /// <summary>Every live object (up to <see cref="MaxObjects"/>), depth first, with what the screen knows of it.</summary>
    private (byte[] Json, int Listed, int Live) Tree(IScreenReport? report)
    {
        var live = 0;
        var nodes = new List<SceneNode>();
        foreach (var root in _runtime.Roots.ToArray())
            foreach (var node in root.SelfAndDescendants())
            {
                if (!node.IsAlive) continue;
                live++;
                if (nodes.Count < MaxObjects) nodes.Add(node);
            }
        var details = report?.Describe(nodes);

        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, TreeOptions))
        {
            json.WriteStartObject();
            json.WriteString("scene", Cut(_runtime.ActiveSceneName));
            json.WriteNumber("frame", _runtime.Clock.Frame);
            json.WriteNumber("t", Math.Round(_runtime.Clock.Time, 6));
            json.WriteNumber("live", live);
            json.WriteNumber("listed", nodes.Count);
            json.WriteStartArray("objects");
            using var one = new MemoryStream();
            using var line = new Utf8JsonWriter(one, TreeOptions);
            for (var i = 0; i < nodes.Count; i++)
            {
                // One object a line, so the file reads (and greps) object by object.
                one.SetLength(0);
                one.WriteByte((byte)'\n');
                line.Reset(one);
                WriteObject(line, nodes[i], details is not null && i < details.Count ? details[i] : null);
                line.Flush();
                json.WriteRawValue(one.GetBuffer().AsSpan(0, (int)one.Length), skipInputValidation: true);
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return (buffer.ToArray(), nodes.Count, live);
    }

    private static void WriteObject(Utf8JsonWriter json, SceneNode node, ObjectReport? seen)
    {
        json.WriteStartObject();
        json.WriteString("path", Cut(node.Path));
        json.WriteBoolean("active", node.ActiveSelf);
        json.WriteBoolean("activeInTree", node.ActiveInTree);
        if (seen?.Rect is { } r)
        {
            json.WriteStartObject("rect");
            json.WriteNumber("x", Math.Round(r.X, 1));
            json.WriteNumber("y", Math.Round(r.Y, 1));
            json.WriteNumber("width", Math.Round(r.Width, 1));
            json.WriteNumber("height", Math.Round(r.Height, 1));
            json.WriteEndObject();
        }
        if (seen?.Text is { } t) json.WriteString("text", Cut(t));
        if (seen?.Interactable is { } can) json.WriteBoolean("interactable", can);
        json.WriteEndObject();
    }

    private static string Cut(string text) => LogText.Cut(text, MaxTextLength);
}
