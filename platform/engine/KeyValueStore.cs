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
            if (root["ints"] is JsonObject ints)
                foreach (var (k, v) in ints)
                    _ints[k] = v!.GetValue<int>();
            if (root["texts"] is JsonObject texts)
                foreach (var (k, v) in texts)
                    _texts[k] = v!.GetValue<string>();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException or UnauthorizedAccessException or NullReferenceException)
        {
            _ints.Clear();
            _texts.Clear();
            var aside = _path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff");
            try
            {
                File.Move(_path, aside);
                log?.Invoke($"Stored settings could not be read ({e.Message}); kept the file as {Path.GetFileName(aside)} and started empty.");
            }
            catch (IOException moveError)
            {
                log?.Invoke($"Stored settings could not be read ({e.Message}) nor set aside ({moveError.Message}); started empty.");
            }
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
