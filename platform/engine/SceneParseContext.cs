using System.Reflection;
using System.Text.Json;

namespace Glimmerkin.Platform.Engine;

/// <summary>What one scene file's parse carries along: its label for messages, converters' context, templates, findings.</summary>
internal sealed class SceneParseContext(string fileLabel, SceneValueContext values, SceneTemplates templates)
{
    public string FileLabel { get; } = fileLabel;
    public SceneValueContext Values { get; } = values;
    public SceneTemplates Templates { get; } = templates;

    /// <summary>Field values to compile once the whole tree is known.</summary>
    public List<(SceneObjectDef Node, SceneBehaviorDef Behavior, FieldInfo Field, JsonElement Value, string Origin)> PendingFields { get; } = new();

    /// <summary>Objects that some field of the scene points at.</summary>
    public HashSet<SceneObjectDef> Referenced { get; } = new();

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
