namespace Glimmerkin.Platform.Engine;

/// <summary>What one scene file's parse carries along: its label for messages, converters' context, templates, findings.</summary>
internal sealed class SceneParseContext(string fileLabel, SceneValueContext values, SceneTemplates templates, BehaviorRegistry behaviors)
{
    public string FileLabel { get; } = fileLabel;
    public SceneValueContext Values { get; } = values;
    public SceneTemplates Templates { get; } = templates;
    public BehaviorRegistry Behaviors { get; } = behaviors;

    /// <summary>The colour fields left to the theme; null until the file gives one (most scenes give none, and a start then sets up no list of them).</summary>
    public List<SceneColorRole>? ColorRoles { get; private set; }

    public void AddColorRole(SceneColorRole role) => (ColorRoles ??= new()).Add(role);

    /// <summary>The values that types read themselves (pictures and the like), in the order the file gave them.</summary>
    public List<object> SelfReadValues { get; } = new();

    /// <summary>How deep objects may nest (counting those templates bring), and templates include templates: the shipped scenes use under ten.</summary>
    public const int MaxNesting = 256;

    private readonly List<string> _expanding = new();
    private readonly HashSet<string> _expandingSet = new(StringComparer.Ordinal);
    private int _depth;

    /// <summary>One object level deeper; past <see cref="MaxNesting"/> the file is refused.</summary>
    public void EnterObject(string objectPath, string origin)
    {
        if (_depth >= MaxNesting)
            throw Fail(LogText.Printable(objectPath, 120), null, $"objects nest more than {MaxNesting} levels deep (templates included)", origin);
        _depth++;
    }

    public void LeaveObject() => _depth--;

    /// <summary>True when <paramref name="template"/> is being expanded around the object now read.</summary>
    public bool IsExpanding(string template) => _expandingSet.Contains(template);

    /// <summary>The templates being expanded, outermost first, then <paramref name="template"/>: "A → B → A".</summary>
    public string ExpansionWith(string template) => string.Join(" → ", _expanding.Append(template));

    /// <summary>One template deeper; past <see cref="MaxNesting"/> the file is refused.</summary>
    public void EnterTemplate(string template, string objectPath, string origin)
    {
        if (_expanding.Count >= MaxNesting)
            throw Fail(LogText.Printable(objectPath, 120), null, $"templates nest more than {MaxNesting} levels deep", origin);
        _expanding.Add(template);
        _expandingSet.Add(template);
    }

    public void LeaveTemplate(string template)
    {
        _expanding.RemoveAt(_expanding.Count - 1);
        _expandingSet.Remove(template);
    }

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
