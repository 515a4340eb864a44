using System.Text.Json;
using System.Text.Json.Nodes;

namespace Glimmerkin.Platform.Engine;

/// <summary>
/// The persisted key-value store: integers and texts, kept in one JSON file under the data
/// folder. Every write is made durable at once (temp file, flush to disk, atomic rename). A
/// file that cannot be read is moved aside, kept, and the store starts empty.
/// </summary>
public sealed class KeyValueStore
{
    public const string FileName = "prefs.json";

    private readonly string _path;
    private readonly Trace? _trace;
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);

    public KeyValueStore(string dataFolder, Trace? trace = null, Action<string>? log = null)
    {
        Directory.CreateDirectory(dataFolder);
        _path = Path.Combine(dataFolder, FileName);
        _trace = trace;
        Load(log);
    }

    public string FilePath => _path;

    public bool HasKey(string key) => _ints.ContainsKey(key) || _texts.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetText(string key, string defaultValue = "") =>
        _texts.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        _texts.Remove(key);
        _ints[key] = value;
        Save();
        _trace?.Emit("pref", ("key", key), ("value", value));
    }

    public void SetText(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _ints.Remove(key);
        _texts[key] = value;
        Save();
        _trace?.Emit("pref", ("key", key), ("value", value));
    }

    private void Load(Action<string>? log)
    {
        if (!File.Exists(_path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(_path)) as JsonObject
                ?? throw new JsonException("the top level is not an object");
            foreach (var (k, v) in Section(root, "ints"))
                _ints[k] = v is JsonValue iv && iv.TryGetValue<int>(out var i) ? i : throw new JsonException($"'{k}' is not a whole number");
            foreach (var (k, v) in Section(root, "texts"))
                _texts[k] = v is JsonValue tv && tv.TryGetValue<string>(out var t) ? t : throw new JsonException($"'{k}' is not a text");
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            _ints.Clear();
            _texts.Clear();
            SetAside(e.Message, log);
        }
    }

    private static JsonObject Section(JsonObject root, string name) => root[name] switch
    {
        null => new JsonObject(),
        JsonObject o => o,
        _ => throw new JsonException($"\"{name}\" is not an object"),
    };

    /// <summary>Moves an unreadable file to the first free prefs.json.corrupt[-N] name, so nothing is lost.</summary>
    private void SetAside(string reason, Action<string>? log)
    {
        var aside = _path + ".corrupt";
        for (var n = 2; File.Exists(aside); n++) aside = $"{_path}.corrupt-{n}";
        try
        {
            File.Move(_path, aside);
            log?.Invoke($"Stored settings could not be read ({reason}); kept the file as {Path.GetFileName(aside)} and started empty.");
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            log?.Invoke($"Stored settings could not be read ({reason}) nor set aside ({moveError.Message}); started empty.");
        }
    }

    private void Save()
    {
        var root = new JsonObject
        {
            ["ints"] = new JsonObject(_ints.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
            ["texts"] = new JsonObject(_texts.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
        };
        var temp = _path + ".tmp";
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, _path, overwrite: true);
    }
}
