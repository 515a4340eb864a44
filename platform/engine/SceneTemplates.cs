using System.Collections.Concurrent;
using System.Text.Json;

namespace Glimmerkin.Platform.Engine;

/// <summary>
/// The template files a scene object can include (<c>"template": "Button"</c> reads
/// <c>templates/Button.json</c> of the assets folder; <c>"buttons/Round"</c> a file in a sub-folder).
/// Each file is read once and kept as JSON; every include builds its own copy of the objects.
/// </summary>
public sealed class SceneTemplates
{
    public const string FolderName = "templates";

    private readonly string _folder;
    // Each value is a Loaded; held as objects, as the scene library's parses are, so one dictionary type serves both.
    private readonly ConcurrentDictionary<string, Lazy<object>> _files = new(StringComparer.Ordinal);

    public SceneTemplates(string assetsFolder)
    {
        _folder = Path.Combine(assetsFolder, FolderName);
    }

    /// <summary>A template file's top object, or the reason it cannot be had.</summary>
    // A class: it is held among objects (see _files) with no boxing. A plain one, not a record:
    // nothing compares two, and a record's equality interface is one more type a start sets up.
    internal sealed class Loaded(JsonElement root, string fileLabel, string? problem)
    {
        public JsonElement Root { get; } = root;
        public string FileLabel { get; } = fileLabel;
        public string? Problem { get; } = problem;
    }

    /// <summary>The file a template name stands for; null when the name is not of the allowed form.</summary>
    public string? FileOf(string name) => NameForms.IsPath(name) ? Path.Combine(_folder, name + ".json") : null;

    internal Loaded Load(string name) => (Loaded)_files.GetOrAdd(name, n => new Lazy<object>(() => Read(n))).Value;

    private Loaded Read(string name)
    {
        // The name only ever picks a file inside the templates folder: no "..", no rooted paths.
        var file = FileOf(name);
        if (file is null)
            return new(default, name, $"the template name '{name}' is not of the form Name or folder/Name (letters, digits, '-' and '_')");
        if (!File.Exists(file) && !Directory.Exists(file))
            return new(default, file, $"the template '{name}' is missing (no file {file})");
        try
        {
            using var doc = JsonText.Parse(BoundedFile.ReadAllText(file, BoundedFile.SceneFileLimit), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return new(default, file, $"the template file {file} must hold one object");
            return new(doc.RootElement.Clone(), file, null);
        }
        catch (JsonException e)
        {
            return new(default, file, $"the template file {file} is not valid JSON: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return new(default, file, $"the template file {file} cannot be read: {e.Message}");
        }
    }
}
