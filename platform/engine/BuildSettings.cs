using System.Text.Json;

namespace Glimmerkin.Platform.Engine;

/// <summary>
/// The build settings: one shipped JSON file whose properties are the ones its readers declare
/// (each layer and the app declare the properties they read); a --settings file overrides it
/// property by property. Keys and ids live in the file, never in code.
/// </summary>
public sealed class BuildSettings
{
    /// <summary>Longest text a single setting may hold; the real ones are under a hundred characters.</summary>
    public const int MaxTextLength = 4096;

    // Each value is a string or a string[]; a property no file gave reads as its declaration's default.
    private readonly Dictionary<string, object> _values;

    /// <summary>Settings that hold nothing: every property reads as its default.</summary>
    public BuildSettings() : this(new Dictionary<string, object>(StringComparer.Ordinal)) { }

    private BuildSettings(Dictionary<string, object> values) => _values = values;

    /// <summary>Settings holding exactly these values (a rig's, a test's); the rest read as their defaults.</summary>
    public static BuildSettings Of(params (SettingDeclaration Setting, object Value)[] values)
    {
        var held = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var (setting, value) in values)
            held[setting.Name] = (setting.Kind, value) switch
            {
                (SettingKind.Texts, string[] texts) => texts.Clone(),
                (not SettingKind.Texts, string text) => text,
                _ => throw new ArgumentException($"'{setting.Name}' takes a {(setting.Kind == SettingKind.Texts ? "list of texts" : "text")}", nameof(values)),
            };
        return new BuildSettings(held);
    }

    /// <summary>The text of a text or address property.</summary>
    public string Text(SettingDeclaration setting)
    {
        if (setting.Kind == SettingKind.Texts) throw new ArgumentException($"'{setting.Name}' is a list of texts", nameof(setting));
        return _values.TryGetValue(setting.Name, out var value) ? (string)value : setting.Default ?? "";
    }

    /// <summary>The texts of a list property (a copy: the run's settings stay as read).</summary>
    public string[] Texts(SettingDeclaration setting)
    {
        if (setting.Kind != SettingKind.Texts) throw new ArgumentException($"'{setting.Name}' is not a list of texts", nameof(setting));
        return _values.TryGetValue(setting.Name, out var value) ? (string[])((string[])value).Clone() : [];
    }

    /// <summary>
    /// Reads the shipped file, then lays the override's properties over it; only the
    /// <paramref name="declared"/> properties may appear. Faults throw <see cref="SettingsException"/>.
    /// </summary>
    /// <remarks>
    /// Messages name the file and the property, never a value: a malformed file may hold the SDK
    /// key next to the fault, and a parser's own message would quote it.
    /// </remarks>
    public static BuildSettings Load(string shippedFile, string? overrideFile, IReadOnlyList<SettingDeclaration> declared)
    {
        // Dictionaries of objects only, walked by index in the order their entries were made, and
        // the properties as the plain reader gives them: the run sets up these types anyway, where a
        // dictionary or list of the settings' own types (and its enumerators) would be a dozen more
        // types each that a start loads.
        var known = new Dictionary<string, object>(StringComparer.Ordinal);
        for (var i = 0; i < declared.Count; i++)
        {
            var setting = declared[i];
            if (!known.TryGetValue(setting.Name, out var first)) known[setting.Name] = setting;
            // Compared field by field: a record's own equality would bring its comparers into the start.
            else if (first is SettingDeclaration earlier && (earlier.Kind != setting.Kind || !string.Equals(earlier.Default, setting.Default, StringComparison.Ordinal)))
                throw new ArgumentException($"'{setting.Name}' is declared twice, in two forms", nameof(declared));
        }

        var merged = new Dictionary<string, object>(StringComparer.Ordinal);
        var shipped = ReadProperties(shippedFile);
        for (var i = 0; i < shipped.Count; i++) merged[shipped[i].Name] = new Found(shipped[i].Value, shippedFile);
        var overriding = overrideFile is null ? null : ReadProperties(overrideFile);
        if (overriding is not null)
            for (var i = 0; i < overriding.Count; i++) merged[overriding[i].Name] = new Found(overriding[i].Value, overrideFile!);

        // An unknown property is told in the order the merged properties were first given (the
        // shipped file's, then the override's new ones), naming the file whose value stands; a file
        // names a property once, so an unknown one the override gives anew is met in its own pass.
        for (var i = 0; i < shipped.Count; i++)
            if (!known.ContainsKey(shipped[i].Name))
                throw Unknown(((Found)merged[shipped[i].Name]).File, shipped[i].Name);
        if (overriding is not null)
            for (var i = 0; i < overriding.Count; i++)
                if (!known.ContainsKey(overriding[i].Name))
                    throw Unknown(overrideFile!, overriding[i].Name);

        // Mapped by hand: the reflection-based serializer costs tens of milliseconds at start-up.
        // Each setting once, in the order it was first declared.
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        for (var i = 0; i < declared.Count; i++)
        {
            var setting = declared[i];
            if (!ReferenceEquals(known[setting.Name], setting) || values.ContainsKey(setting.Name)) continue;
            if (!merged.TryGetValue(setting.Name, out var given)) continue;
            var found = (Found)given;
            values[setting.Name] = setting.Kind switch
            {
                SettingKind.Texts => Texts(setting.Name, found),
                SettingKind.Address => Address(setting.Name, found),
                _ => Text(setting.Name, found),
            };
        }
        return new BuildSettings(values);
    }

    private static SettingsException Unknown(string file, string name) => new($"{file}: unknown property {LogText.NamePrefix(name)}");

    private static string Text(string name, Found found)
    {
        if (found.Value is not string text)
            throw new SettingsException($"{found.File}: '{name}' must be a text");
        if (text.Length > MaxTextLength)
            throw new SettingsException($"{found.File}: '{name}' is longer than {MaxTextLength} characters");
        return text;
    }

    private static string[] Texts(string name, Found found)
    {
        if (found.Value is not string[] { Length: <= 64 } texts || HasLongText(texts))
            throw new SettingsException($"{found.File}: '{name}' must be a short list of texts");
        return texts;
    }

    // A loop, not a search with a lambda: its delegate would be set up by every start.
    private static bool HasLongText(string[] texts)
    {
        for (var i = 0; i < texts.Length; i++)
            if (texts[i].Length > MaxTextLength) return true;
        return false;
    }

    private static string Address(string name, Found found)
    {
        var text = Text(name, found);
        if (text.Length > 0 && !IsWebAddress(text))
            throw new SettingsException($"{found.File}: '{name}' must be an http:// or https:// address");
        return text;
    }

    /// <summary>An absolute http or https address with a host: the only kind the app may be pointed at.</summary>
    public static bool IsWebAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && uri.Host.Length > 0;

    private static readonly JsonDocumentOptions ParseOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 16,
    };

    /// <summary>The value of a property that is neither a text nor a list of texts (a number, a list holding anything but texts, an object, true, false or null).</summary>
    public static readonly object OtherValue = new();

    // A plain class: a record's equality would be one more type a start sets up.
    private sealed class Found(object value, string file)
    {
        public object Value { get; } = value;
        public string File { get; } = file;
    }

    // The properties as the plain reader makes them, whichever reader read the file: a start
    // reads its settings with no list of a type of their own.
    private static List<PlainJson.Property> ReadProperties(string file)
    {
        if (Directory.Exists(file)) throw new SettingsException($"{file}: is a folder, not a settings file");
        if (!File.Exists(file)) throw new SettingsException($"{file}: settings file not found");
        string text;
        try
        {
            text = BoundedFile.ReadAllText(file, BoundedFile.SmallFileLimit);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new SettingsException($"{file}: cannot read the settings file: {ReasonOf(e)}");
        }
        return ParseProperties(text, file);
    }

    /// <summary>
    /// Parses settings text into its top-level properties in file order; <paramref name="file"/>
    /// only names it in messages. A value is a <see cref="string"/>, a <see cref="string"/>[] when it
    /// is a list of texts only, or <see cref="OtherValue"/>, which no setting takes.
    /// </summary>
    internal static List<PlainJson.Property> ParseProperties(string text, string file) =>
        PlainJson.TryReadObject(text) ?? ParseWithReader(text, file);

    // Apart from the plain reading: a start that reads its settings plainly never sets up the JSON reader's types this needs.
    private static List<PlainJson.Property> ParseWithReader(string text, string file)
    {
        try
        {
            using var doc = JsonText.Parse(text, ParseOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new SettingsException($"{file}: settings must be a JSON object");
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var properties = new List<PlainJson.Property>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (!seen.Add(p.Name)) throw new SettingsException($"{file}: property {LogText.NamePrefix(p.Name)} is given twice");
                properties.Add(new PlainJson.Property(p.Name, ValueOf(p.Value)));
            }
            return properties;
        }
        catch (JsonException e)
        {
            // The parser's message quotes the text around the fault; only its place is told.
            throw new SettingsException($"{file}: not valid JSON (line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1})");
        }
    }

    private static object ValueOf(JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.String) return value.GetString()!;
        if (value.ValueKind != JsonValueKind.Array) return OtherValue;
        var texts = new string[value.GetArrayLength()];
        for (var i = 0; i < texts.Length; i++)
        {
            if (value[i].ValueKind != JsonValueKind.String) return OtherValue;
            texts[i] = value[i].GetString()!;
        }
        return texts;
    }

    /// <summary>An IO fault's reason without the path (the message names the file already).</summary>
    private static string ReasonOf(Exception e) => e switch
    {
        InvalidDataException => e.Message,
        UnauthorizedAccessException => "permission denied",
        _ => e.Message,
    };
}
