using System.Collections.Frozen;
using System.Text.Json;

namespace Glimmerkin.Platform.Engine;

/// <summary>
/// The build settings: one shipped JSON file with exactly these property names; a
/// --settings file overrides it property by property. Keys and ids live here, never in code.
/// </summary>
public sealed class BuildSettings
{
    public string adSdkKey { get; init; } = "";
    public string timeServiceUrl { get; init; } = "";
    public string connectivityProbeUrl { get; init; } = "";
    public string clientUriScheme { get; init; } = "";
    public string clientPackageName { get; init; } = "";
    public string clientActivityClass { get; init; } = "";
    public string storeAppPageUrl { get; init; } = "";
    public string Rx_di { get; init; } = "";
    public string[] Lv_inter_ids { get; init; } = Array.Empty<string>();
    public string[] Lv_rwd_ids { get; init; } = Array.Empty<string>();
    public string OsigID { get; init; } = "";
    public string productName { get; init; } = "";
    public string appIdentifier { get; init; } = "";
    /// <summary>The host program that opens web links when the phone hands them to the host (--links host).</summary>
    public string hostUrlOpener { get; init; } = DefaultHostUrlOpener;

    public const string DefaultHostUrlOpener = "xdg-open";

    /// <summary>Longest text a single setting may hold; the real ones are under a hundred characters.</summary>
    public const int MaxTextLength = 4096;

    /// <summary>Reads the shipped file, then lays the override's properties over it. Faults throw <see cref="SettingsException"/>.</summary>
    /// <remarks>
    /// Messages name the file and the property, never a value: a malformed file may hold the SDK
    /// key next to the fault, and a parser's own message would quote it.
    /// </remarks>
    public static BuildSettings Load(string shippedFile, string? overrideFile = null)
    {
        // Reference types throughout: the runtime shares one precompiled copy of a collection's
        // code among them, where a collection of structs is compiled afresh at every start.
        var merged = new Dictionary<string, Found>(StringComparer.Ordinal);
        foreach (var p in ReadObject(shippedFile)) merged[p.Name] = new Found(p.Value, shippedFile);
        if (overrideFile is not null)
            foreach (var p in ReadObject(overrideFile)) merged[p.Name] = new Found(p.Value, overrideFile);

        foreach (var (name, found) in merged)
            if (!Known.Contains(name))
                throw new SettingsException($"{found.File}: unknown property {LogText.NamePrefix(name)}");

        // Mapped by hand: the reflection-based serializer costs tens of milliseconds at start-up.
        string Text(string name)
        {
            if (!merged.TryGetValue(name, out var found)) return "";
            if (found.Value.ValueKind != JsonValueKind.String)
                throw new SettingsException($"{found.File}: '{name}' must be a text");
            var text = found.Value.GetString()!;
            if (text.Length > MaxTextLength)
                throw new SettingsException($"{found.File}: '{name}' is longer than {MaxTextLength} characters");
            return text;
        }
        string[] Texts(string name)
        {
            if (!merged.TryGetValue(name, out var found)) return Array.Empty<string>();
            var value = found.Value;
            var length = value.ValueKind == JsonValueKind.Array ? value.GetArrayLength() : -1;
            if (length is < 0 or > 64) throw new SettingsException($"{found.File}: '{name}' must be a short list of texts");
            var texts = new string[length];
            for (var i = 0; i < length; i++)
            {
                var item = value[i];
                if (item.ValueKind != JsonValueKind.String || (texts[i] = item.GetString()!).Length > MaxTextLength)
                    throw new SettingsException($"{found.File}: '{name}' must be a short list of texts");
            }
            return texts;
        }
        string Address(string name)
        {
            var text = Text(name);
            if (text.Length > 0 && !IsWebAddress(text))
                throw new SettingsException($"{merged[name].File}: '{name}' must be an http:// or https:// address");
            return text;
        }
        return new BuildSettings
        {
            adSdkKey = Text(nameof(adSdkKey)),
            timeServiceUrl = Address(nameof(timeServiceUrl)),
            connectivityProbeUrl = Address(nameof(connectivityProbeUrl)),
            clientUriScheme = Text(nameof(clientUriScheme)),
            clientPackageName = Text(nameof(clientPackageName)),
            clientActivityClass = Text(nameof(clientActivityClass)),
            storeAppPageUrl = Address(nameof(storeAppPageUrl)),
            Rx_di = Text(nameof(Rx_di)),
            Lv_inter_ids = Texts(nameof(Lv_inter_ids)),
            Lv_rwd_ids = Texts(nameof(Lv_rwd_ids)),
            OsigID = Text(nameof(OsigID)),
            productName = Text(nameof(productName)),
            appIdentifier = Text(nameof(appIdentifier)),
            hostUrlOpener = merged.ContainsKey(nameof(hostUrlOpener)) ? Text(nameof(hostUrlOpener)) : DefaultHostUrlOpener,
        };
    }

    /// <summary>An absolute http or https address with a host: the only kind the app may be pointed at.</summary>
    public static bool IsWebAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && uri.Host.Length > 0;

    private static readonly FrozenSet<string> Known = FrozenSet.Create(StringComparer.Ordinal,
    [
        nameof(adSdkKey), nameof(timeServiceUrl), nameof(connectivityProbeUrl), nameof(clientUriScheme),
        nameof(clientPackageName), nameof(clientActivityClass), nameof(storeAppPageUrl), nameof(Rx_di),
        nameof(Lv_inter_ids), nameof(Lv_rwd_ids), nameof(OsigID), nameof(productName), nameof(appIdentifier),
        nameof(hostUrlOpener),
    ]);

    private static readonly JsonDocumentOptions ParseOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 16,
    };

    /// <summary>A property as the file gives it.</summary>
    public sealed record Property(string Name, JsonElement Value);

    private sealed record Found(JsonElement Value, string File);

    /// <summary>The file's top-level properties in file order, each value detached from the parsed document.</summary>
    public static List<Property> ReadObject(string file)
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
        return ParseObject(text, file);
    }

    /// <summary>Parses settings text; <paramref name="file"/> only names it in messages.</summary>
    public static List<Property> ParseObject(string text, string file)
    {
        try
        {
            using var doc = JsonText.Parse(text, ParseOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new SettingsException($"{file}: settings must be a JSON object");
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var properties = new List<Property>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (!seen.Add(p.Name)) throw new SettingsException($"{file}: property {LogText.NamePrefix(p.Name)} is given twice");
                properties.Add(new Property(p.Name, p.Value.Clone()));
            }
            return properties;
        }
        catch (JsonException e)
        {
            // The parser's message quotes the text around the fault; only its place is told.
            throw new SettingsException($"{file}: not valid JSON (line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1})");
        }
    }

    /// <summary>An IO fault's reason without the path (the message names the file already).</summary>
    private static string ReasonOf(Exception e) => e switch
    {
        InvalidDataException => e.Message,
        UnauthorizedAccessException => "permission denied",
        _ => e.Message,
    };
}
