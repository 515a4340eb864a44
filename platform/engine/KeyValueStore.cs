using System.Text.Json;

namespace Glimmerkin.Platform.Engine;

/// <summary>
/// The persisted key-value store: integers and texts, kept in one JSON file under the data
/// folder. Every write is made durable at once (temp file, flush to disk, atomic rename). A
/// file that cannot be read, or whose shape is not the one written here, is moved aside,
/// kept, and the store starts empty. When the folder cannot be written the store keeps its
/// values in memory for the rest of the run and says so once.
/// </summary>
public sealed class KeyValueStore
{
    public const string FileName = "prefs.json";
    public const string TempSuffix = ".tmp";

    private readonly string _path;
    private readonly string _folder;
    private readonly Trace? _trace;
    private readonly Action<string>? _log;
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);

    public KeyValueStore(string dataFolder, Trace? trace = null, Action<string>? log = null)
    {
        Directory.CreateDirectory(dataFolder);
        _folder = dataFolder;
        _path = Path.Combine(dataFolder, FileName);
        _trace = trace;
        _log = log;
        RemoveLeftoverTemp();
        Load();
    }

    public string FilePath => _path;

    /// <summary>True once a write has failed: from then on values live in memory only, for this run.</summary>
    public bool InMemoryOnly { get; private set; }

    /// <summary>Raised once, on the first write that could not be saved (the phone tells the user).</summary>
    public event Action? SavingFailed;

    public bool HasKey(string key) => _ints.ContainsKey(key) || _texts.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetText(string key, string defaultValue = "") =>
        _texts.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _texts.Remove(key);
        _ints[key] = value;
        Save();
        _trace?.Emit("pref", ("key", key), ("value", value));
    }

    public void SetText(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        _ints.Remove(key);
        _texts[key] = value;
        Save();
        _trace?.Emit("pref", ("key", key), ("value", value));
    }

    /// <summary>A temp file is only ever a write cut short (the rename had not happened): the store file is whole without it.</summary>
    private void RemoveLeftoverTemp()
    {
        var temp = _path + TempSuffix;
        try
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next write replaces it, or finds the folder unwritable and says so.
        }
    }

    private void Load()
    {
        if (!File.Exists(_path)) return;
        if (ContainedPath.LinkOut(_folder, _path) is string linkOut)
        {
            // Neither read nor replaced: what the link leads to is not this app's to use.
            InMemoryOnly = true;
            _log?.Invoke($"Stored settings are not used ({linkOut}); started empty, and nothing is saved in {_folder} this run.");
            return;
        }
        try
        {
            var (ints, texts) = Parse(BoundedFile.ReadAllText(_path, BoundedFile.SmallFileLimit));
            foreach (var (k, v) in ints) _ints[k] = v;
            foreach (var (k, v) in texts) _texts[k] = v;
        }
        catch (InvalidDataException e)
        {
            SetAside(e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside("it could not be read");
        }
    }

    /// <summary>
    /// Reads the store's own shape, {"ints": {KEY: whole number}, "texts": {KEY: text}}, and
    /// nothing else. Any other shape throws <see cref="InvalidDataException"/> whose message
    /// names the fault in our own words: never the file's bytes, which may be anything.
    /// </summary>
    public static (List<KeyValuePair<string, int>> Ints, List<KeyValuePair<string, string>> Texts) Parse(string text)
    {
        var ints = new List<KeyValuePair<string, int>>();
        var texts = new List<KeyValuePair<string, string>>();
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Shape("the top level is not an object");
            var keys = new HashSet<string>(StringComparer.Ordinal);
            var sections = new HashSet<string>(StringComparer.Ordinal);
            foreach (var section in root.EnumerateObject())
            {
                if (section.Name is not ("ints" or "texts"))
                    throw Shape($"it holds '{LogText.Printable(section.Name, 40)}', which is not one of its sections");
                if (!sections.Add(section.Name)) throw Shape($"\"{section.Name}\" is given twice");
                if (section.Value.ValueKind != JsonValueKind.Object) throw Shape($"\"{section.Name}\" is not an object");
                foreach (var entry in section.Value.EnumerateObject())
                {
                    var key = LogText.Printable(entry.Name, 40);
                    if (!keys.Add(entry.Name)) throw Shape($"'{key}' is given twice");
                    if (section.Name == "ints")
                    {
                        if (entry.Value.ValueKind != JsonValueKind.Number || !entry.Value.TryGetInt32(out var i))
                            throw Shape($"'{key}' is not a whole number");
                        ints.Add(new(entry.Name, i));
                    }
                    else
                    {
                        if (entry.Value.ValueKind != JsonValueKind.String) throw Shape($"'{key}' is not a text");
                        texts.Add(new(entry.Name, entry.Value.GetString()!));
                    }
                }
            }
        }
        catch (JsonException e)
        {
            throw Shape($"it is not valid JSON (line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1})");
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // Text that is not valid UTF-16 (a lone surrogate escape) cannot be a key or a value.
            throw Shape("it holds text that cannot be read");
        }
        return (ints, texts);
    }

    private static InvalidDataException Shape(string reason) => new(reason);

    /// <summary>Moves an unreadable file to the first free prefs.json.corrupt[-N] name, so nothing is lost.</summary>
    private void SetAside(string reason)
    {
        var aside = _path + ".corrupt";
        for (var n = 2; File.Exists(aside); n++) aside = $"{_path}.corrupt-{n}";
        try
        {
            File.Move(_path, aside);
            _log?.Invoke($"Stored settings could not be read ({reason}); kept the file as {Path.GetFileName(aside)} and started empty.");
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            // The file stays where it is; writes would replace it, so they stay in memory.
            InMemoryOnly = true;
            _log?.Invoke($"Stored settings could not be read ({reason}) nor set aside; started empty, and nothing is saved in {_folder} this run.");
        }
    }

    private void Save()
    {
        if (InMemoryOnly) return;
        var temp = _path + TempSuffix;
        try
        {
            DurableFile.WriteAllBytes(_path, Serialize(), TempSuffix, within: _folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            InMemoryOnly = true;
            var reason = e is UnauthorizedAccessException ? "permission denied" : LogText.Printable(e.Message.Replace(temp, FileName + TempSuffix), 120);
            _log?.Invoke($"Settings cannot be saved in {_folder} ({reason}); they are kept for this run only.");
            SavingFailed?.Invoke();
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteStartObject("ints");
            foreach (var (k, v) in _ints.OrderBy(p => p.Key, StringComparer.Ordinal)) json.WriteNumber(k, v);
            json.WriteEndObject();
            json.WriteStartObject("texts");
            foreach (var (k, v) in _texts.OrderBy(p => p.Key, StringComparer.Ordinal)) json.WriteString(k, v);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }
}
