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

    /// <summary>The settings the running app was started with.</summary>
    public static BuildSettings Current { get; set; } = new();

    private static readonly JsonSerializerOptions Options = new()
    {
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Reads the shipped file, then lays the override's properties over it. Faults throw <see cref="SettingsException"/>.</summary>
    public static BuildSettings Load(string shippedFile, string? overrideFile = null)
    {
        var merged = ReadObject(shippedFile);
        if (overrideFile is not null)
            foreach (var (k, v) in ReadObject(overrideFile).ToArray())
                merged[k] = v?.DeepClone();
        try
        {
            return merged.Deserialize<BuildSettings>(Options) ?? throw new SettingsException($"{shippedFile}: empty settings");
        }
        catch (JsonException e)
        {
            throw new SettingsException($"settings ({shippedFile}{(overrideFile is null ? "" : " + " + overrideFile)}): {e.Message}");
        }
    }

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
