using System.Text.Json;

namespace Glimmerkin.Platform.Engine;

/// <summary>
/// A field whose value lives in a content file of its own: <c>{"content": "scenes/Guide.tips.json"}</c>
/// in the scene file, the value itself (the tip texts, say) in that file under assets/. Writers and
/// translators edit the words there without touching the layout.
/// </summary>
internal static class SceneContent
{
    public const string Key = "content";

    public const string Form = "a content reference is {\"content\": FILE} with FILE a .json file under assets/ (letters, digits, '.', '-', '_', folders with '/'), such as \"scenes/Guide.tips.json\"";

    /// <summary>True when <paramref name="value"/> is written as a content reference (well or badly).</summary>
    public static bool IsReference(JsonElement value) => value.ValueKind == JsonValueKind.Object && value.TryGetProperty(Key, out _);

    /// <summary>
    /// The value the referenced file holds, and (<paramref name="file"/>) the file's path for messages. Throws, through
    /// <paramref name="fail"/>, when the reference is not of the allowed form or the file is
    /// missing, not a plain file, too large or not JSON.
    /// </summary>
    // The path is handed out, not paired with the value: a tuple holding the parser's element is a struct type the start would set up.
    public static JsonElement Read(JsonElement reference, string assetsFolder, Func<string, SceneFormatException> fail, out string file)
    {
        var nameEl = reference.GetProperty(Key);
        var name = nameEl.ValueKind == JsonValueKind.String ? nameEl.GetString()! : null;
        // The name only ever picks a file inside the assets folder: no "..", no rooted paths.
        if (name is null || JsonArrays.PropertyCount(reference) != 1) throw fail(Form);
        if (!NameForms.IsJsonFilePath(name)) throw fail($"'{name}': {Form}");
        file = Path.Combine(assetsFolder, name);
        if (!File.Exists(file) && !Directory.Exists(file)) throw fail($"the content file '{name}' is missing (no file {file})");
        try
        {
            using var doc = JsonText.Parse(BoundedFile.ReadAllText(file, BoundedFile.SceneFileLimit), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw fail($"the content file {file} is not valid JSON: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw fail($"the content file {file} cannot be read: {(e is UnauthorizedAccessException ? "permission denied" : e.Message)}");
        }
    }
}
