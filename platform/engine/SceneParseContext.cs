namespace Glimmerkin.Platform.Engine;

/// <summary>What one scene file's parse carries along: its label for messages, converters' context, templates, findings.</summary>
internal sealed class SceneParseContext(string fileLabel, SceneValueContext values, SceneTemplates templates, BehaviorRegistry behaviors)
{
    public string FileLabel { get; } = fileLabel;
    public SceneValueContext Values { get; } = values;
    public SceneTemplates Templates { get; } = templates;
    public BehaviorRegistry Behaviors { get; } = behaviors;

    public List<SceneColorRole> ColorRoles { get; } = new();

    /// <summary>A fault of the scene: file, object and (if any) field; <paramref name="origin"/> names the template file the value came from.</summary>
    public SceneFormatException Fail(string objectPath, string? field, string message, string? origin = null)
    {
        var from = origin is null || origin == FileLabel ? "" : $" (written in {origin})";
        return new(field is null
            ? $"{FileLabel}: object '{objectPath}': {message}{from}"
            : $"{FileLabel}: object '{objectPath}': field '{field}': {message}{from}");
    }
}
