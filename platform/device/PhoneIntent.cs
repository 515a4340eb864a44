namespace Glimmerkin.Platform.Device;

/// <summary>
/// An intent of the emulated phone: what to do (action), on what (data, type), by whom
/// (an explicit package and class) and with which extras. A chooser intent offers another
/// intent under a title.
/// </summary>
public sealed class PhoneIntent
{
    public const string ActionMain = "android.intent.action.MAIN";
    public const string ActionView = "android.intent.action.VIEW";
    public const string ActionSend = "android.intent.action.SEND";
    public const string ActionChooser = "android.intent.action.CHOOSER";
    public const string ExtraSubject = "android.intent.extra.SUBJECT";
    public const string ExtraText = "android.intent.extra.TEXT";

    public string? Action { get; set; }
    public string? Type { get; set; }
    public PhoneUri? Data { get; set; }
    public string? Package { get; set; }
    public string? ClassName { get; set; }
    /// <summary>Text extras, in the order they were put.</summary>
    public OrderedDictionary<string, string?> Extras { get; } = new(StringComparer.Ordinal);

    /// <summary>For a chooser: the intent it offers.</summary>
    public PhoneIntent? Offered { get; init; }
    /// <summary>For a chooser: its title.</summary>
    public string? Title { get; init; }

    public bool IsChooser => Action == ActionChooser;
    public bool IsExplicit => !string.IsNullOrEmpty(Package) && !string.IsNullOrEmpty(ClassName);

    public string? Extra(string key) => Extras.TryGetValue(key, out var v) ? v : null;

    /// <summary>The phone's usual one-line form, as in its error messages.</summary>
    public override string ToString()
    {
        var parts = new List<string>();
        if (Action is not null) parts.Add("act=" + Action);
        if (Data is not null) parts.Add("dat=" + Data.Text);
        if (Type is not null) parts.Add("typ=" + Type);
        if (IsExplicit) parts.Add($"cmp={Package}/{ClassName}");
        if (Extras.Count > 0) parts.Add("(has extras)");
        return "Intent { " + string.Join(" ", parts) + " }";
    }
}
