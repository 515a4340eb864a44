using System.Text.Json;
using System.Text.Json.Nodes;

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

    /// <summary>Reads the shipped file, then lays the override's properties over it. Faults throw <see cref="SettingsException"/>.</summary>
    public static BuildSettings Load(string shippedFile, string? overrideFile = null)
    {
        var merged = ReadObject(shippedFile);
        var label = overrideFile is null ? shippedFile : shippedFile + " + " + overrideFile;
        if (overrideFile is not null)
            foreach (var (k, v) in ReadObject(overrideFile).ToArray())
                merged[k] = v?.DeepClone();

        // Mapped by hand: the reflection-based serializer costs tens of milliseconds at start-up.
        string Text(string name) => merged[name] switch
        {
            null => "",
            JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
            _ => throw new SettingsException($"settings ({label}): '{name}' must be a text"),
        };
        string[] Texts(string name) => merged[name] switch
        {
            null => Array.Empty<string>(),
            JsonArray a when a.All(x => x is JsonValue v && v.GetValueKind() == JsonValueKind.String) => a.Select(x => x!.GetValue<string>()).ToArray(),
            _ => throw new SettingsException($"settings ({label}): '{name}' must be a list of texts"),
        };
        foreach (var (name, _) in merged)
            if (!Known.Contains(name))
                throw new SettingsException($"settings ({label}): unknown property '{name}'");
        return new BuildSettings
        {
            adSdkKey = Text(nameof(adSdkKey)),
            timeServiceUrl = Text(nameof(timeServiceUrl)),
            connectivityProbeUrl = Text(nameof(connectivityProbeUrl)),
            clientUriScheme = Text(nameof(clientUriScheme)),
            clientPackageName = Text(nameof(clientPackageName)),
            clientActivityClass = Text(nameof(clientActivityClass)),
            storeAppPageUrl = Text(nameof(storeAppPageUrl)),
            Rx_di = Text(nameof(Rx_di)),
            Lv_inter_ids = Texts(nameof(Lv_inter_ids)),
            Lv_rwd_ids = Texts(nameof(Lv_rwd_ids)),
            OsigID = Text(nameof(OsigID)),
            productName = Text(nameof(productName)),
            appIdentifier = Text(nameof(appIdentifier)),
            hostUrlOpener = merged[nameof(hostUrlOpener)] is null ? DefaultHostUrlOpener : Text(nameof(hostUrlOpener)),
        };
    }

    private static readonly HashSet<string> Known = new(StringComparer.Ordinal)
    {
        nameof(adSdkKey), nameof(timeServiceUrl), nameof(connectivityProbeUrl), nameof(clientUriScheme),
        nameof(clientPackageName), nameof(clientActivityClass), nameof(storeAppPageUrl), nameof(Rx_di),
        nameof(Lv_inter_ids), nameof(Lv_rwd_ids), nameof(OsigID), nameof(productName), nameof(appIdentifier),
        nameof(hostUrlOpener),
    };

    private static JsonObject ReadObject(string file)
    {
        if (!File.Exists(file)) throw new SettingsException($"{file}: settings file not found");
        try
        {
            return JsonNode.Parse(File.ReadAllText(file), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject
                ?? throw new SettingsException($"{file}: settings must be a JSON object");
        }
        catch (JsonException e)
        {
            throw new SettingsException($"{file}: not valid JSON: {e.Message}");
        }
    }
}
