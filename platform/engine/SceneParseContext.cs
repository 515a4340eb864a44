namespace Glimmerkin.Platform.Engine;

/// <summary>What one scene file's parse carries along: its label for messages, converters' context, templates, findings.</summary>
internal sealed class SceneParseContext(string fileLabel, SceneValueContext values, SceneTemplates templates, BehaviorRegistry behaviors)
{
    public string FileLabel { get; } = fileLabel;
    public SceneValueContext Values { get; } = values;
    public SceneTemplates Templates { get; } = templates;
    public BehaviorRegistry Behaviors { get; } = behaviors;

    public List<SceneColorRole> ColorRoles { get; } = new();

    /// <summary>The longest object path or field name a message quotes.</summary>
    public const int MaxShownName = 160;

    /// <summary>The longest reason a message gives (it may quote a value or a name of the file).</summary>
    public const int MaxReasonLength = 600;

    /// <summary>A fault of the scene: file, object and (if any) field; <paramref name="origin"/> names the template file the value came from.</summary>
    public SceneFormatException Fail(string objectPath, string? field, string message, string? origin = null)
    {
        var from = origin is null || origin == FileLabel ? "" : $" (written in {origin})";
        // Names come from the file: a long or strange one is cut and escaped, never quoted whole.
        var where = LogText.Printable(objectPath, MaxShownName);
        var reason = LogText.Printable(message, MaxReasonLength);
        return new(LogText.Line(field is null
            ? $"{FileLabel}: object '{where}': {reason}{from}"
            : $"{FileLabel}: object '{where}': field '{LogText.Printable(field, MaxShownName)}': {reason}{from}"));
    }
}
