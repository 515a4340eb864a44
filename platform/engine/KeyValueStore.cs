using System.Text.Json;

namespace Glimmerkin.Platform.Engine;

/// <summary>
/// The persisted key-value store: integers and texts, kept in one JSON file under the data
/// folder. Every write is made durable at once (temp file, flush to disk, atomic rename). A
/// file that cannot be read, or whose shape is not the one written here, is moved aside,
/// kept, and the store starts empty. A write that would make a file the store would not read
/// back is refused, so a file written here is never one of those. When the folder cannot be
/// written the store keeps its values in memory for the rest of the run and says so once.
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
        DurableFile.RemoveLeftover(_path, TempSuffix);
        Load();
    }

    public string FilePath => _path;

    /// <summary>True once a write has failed: from then on values live in memory only, for this run.</summary>
    public bool InMemoryOnly { get; private set; }

    /// <summary>Raised once, on the first write that could not be saved (the phone tells the user).</summary>
    public event Action? SavingFailed;

    /// <summary>The whole numbers held, by key in ordinal order.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> Ints => _ints.OrderBy(p => p.Key, StringComparer.Ordinal).ToArray();

    /// <summary>The texts held, by key in ordinal order.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Texts => _texts.OrderBy(p => p.Key, StringComparer.Ordinal).ToArray();

    public bool HasKey(string key) => _ints.ContainsKey(key) || _texts.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetText(string key, string defaultValue = "") =>
        _texts.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>
    /// The most the store file may hold, in bytes: what is read at start and what a write may make
    /// are held to the same size, so the store never writes a file it would not read back.
    /// </summary>
    public const long MaxFileBytes = BoundedFile.SmallFileLimit;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!WholeText(key, key)) return;
        var before = Entry(key);
        _texts.Remove(key);
        _ints[key] = value;
        if (!Save(key, before)) return;
        _trace?.Emit("pref", ("key", key), ("value", value), ("kept", !InMemoryOnly));
    }

    public void SetText(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (!WholeText(key, key) || !WholeText(key, value)) return;
        var before = Entry(key);
        _ints.Remove(key);
        _texts[key] = value;
        if (!Save(key, before)) return;
        _trace?.Emit("pref", ("key", key), ("value", value), ("kept", !InMemoryOnly));
    }

    private static readonly System.Text.UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// False, with one log line, when <paramref name="text"/> (the key or the value of a write to
    /// <paramref name="key"/>) holds half of a character: the file would hold a replacement
    /// character in its place, not what was written, so the write is refused.
    /// </summary>
    private bool WholeText(string key, string text)
    {
        try
        {
            StrictUtf8.GetByteCount(text);
            return true;
        }
        catch (ArgumentException)
        {
            _log?.Invoke($"Setting '{LogText.Printable(key, 40)}' was not stored: its key or value holds half of a character; it keeps its earlier value.");
            return false;
        }
    }

    /// <summary>What <paramref name="key"/> held before a write: a whole number, a text, or nothing.</summary>
    private (int? Int, string? Text) Entry(string key) =>
        (_ints.TryGetValue(key, out var i) ? i : null, _texts.TryGetValue(key, out var t) ? t : null);

    /// <summary>Puts <paramref name="key"/> back as it was before a write that was refused.</summary>
    private void Restore(string key, (int? Int, string? Text) before)
    {
        _ints.Remove(key);
        _texts.Remove(key);
        if (before.Int is int i) _ints[key] = i;
        if (before.Text is string t) _texts[key] = t;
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
            Read(BoundedFile.ReadAllText(_path, MaxFileBytes), _ints, _texts);
        }
        catch (InvalidDataException e)
        {
            SetAside(e.Message);
        }
        catch (NotAPlainFileException e)
        {
            SetAside(e.Message);
        }
        catch (UnauthorizedAccessException)
        {
            SetAside("reading it is not allowed");
        }
        catch (IOException)
        {
            SetAside("reading it failed");
        }
    }

    /// <summary>
    /// Reads the store's own shape, {"ints": {KEY: whole number}, "texts": {KEY: text}}, and
    /// nothing else. Any other shape throws <see cref="InvalidDataException"/> whose message
    /// names the fault in our own words: never the file's bytes, which may be anything.
    /// </summary>
    public static (List<KeyValuePair<string, int>> Ints, List<KeyValuePair<string, string>> Texts) Parse(string text)
    {
        var ints = new Dictionary<string, int>(StringComparer.Ordinal);
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        Read(text, ints, texts);
        return (ints.ToList(), texts.ToList());
    }

    /// <summary>
    /// As <see cref="Parse"/>, into the given empty maps: a start reads its store without lists
    /// of key and value pairs, whose code the runtime would compile afresh for it. When the text
    /// is refused the maps are left empty.
    /// </summary>
    private static void Read(string text, Dictionary<string, int> ints, Dictionary<string, string> texts)
    {
        try
        {
            using var doc = JsonText.Parse(text, new JsonDocumentOptions { MaxDepth = 8 });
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
                        ints[entry.Name] = i;
                    }
                    else
                    {
                        if (entry.Value.ValueKind != JsonValueKind.String) throw Shape($"'{key}' is not a text");
                        texts[entry.Name] = entry.Value.GetString()!;
                    }
                }
            }
        }
        catch (JsonException e)
        {
            ints.Clear();
            texts.Clear();
            throw Shape($"it is not valid JSON (line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1})");
        }
        catch (InvalidDataException)
        {
            ints.Clear();
            texts.Clear();
            throw;
        }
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

    /// <summary>
    /// Writes every value to the file, or, after a failed write, keeps them in memory only. A
    /// write that would make a file over <see cref="MaxFileBytes"/>, which the store would not
    /// read back, is refused: the key gets back its value of <paramref name="before"/>, the file
    /// stays as it was, one log line names it, and the result is false.
    /// </summary>
    private bool Save(string key, (int? Int, string? Text) before)
    {
        var bytes = Serialize();
        if (bytes.Length > MaxFileBytes)
        {
            Restore(key, before);
            _log?.Invoke($"Setting '{LogText.Printable(key, 40)}' was not stored: the stored settings would be {bytes.Length} bytes, more than the {MaxFileBytes} they may be; it keeps its earlier value.");
            return false;
        }
        if (InMemoryOnly) return true;
        var temp = _path + TempSuffix;
        try
        {
            DurableFile.WriteAllBytes(_path, bytes, TempSuffix, within: _folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            InMemoryOnly = true;
            var reason = e is UnauthorizedAccessException ? "permission denied" : LogText.Printable(e.Message.Replace(temp, FileName + TempSuffix), 120);
            _log?.Invoke($"Settings cannot be saved in {_folder} ({reason}); they are kept for this run only.");
            SavingFailed?.Invoke();
        }
        return true;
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
