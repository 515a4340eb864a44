namespace Glimmerkin.Platform.Engine;

/// <summary>
/// Reads a flat JSON object written plainly: {"name": "text", "list": ["a", "b"]}, with only
/// blanks between its parts and texts of printable ASCII without escapes, which is how the build
/// list and the shipped settings are written. A start then reads them without meeting the JSON
/// reader, whose first use costs a start more than anything else it does before its first scene
/// (the scene check's worker meets it meanwhile). Anything else (another kind of value, escapes,
/// other characters, comments, a name given twice, a fault) is left to the JSON reader, which
/// reads the rest of JSON and names every fault.
/// </summary>
internal static class PlainJson
{
    /// <summary>A property: its value is a <see cref="string"/> or a <see cref="string"/>[] (the settings' own reading with the JSON reader also gives <see cref="BuildSettings.OtherValue"/>).</summary>
    public sealed class Property(string name, object value)
    {
        public string Name { get; } = name;
        public object Value { get; } = value;
    }

    /// <summary>The most properties read plainly; the build list has one, the settings a dozen or two.</summary>
    public const int MostProperties = 256;

    /// <summary>The properties in file order, or null when <paramref name="text"/> is not written plainly.</summary>
    public static List<Property>? TryReadObject(string text)
    {
        var at = 0;
        if (!Take(text, ref at, '{')) return null;
        var properties = new List<Property>();
        if (!Take(text, ref at, '}'))
        {
            do
            {
                // A name given twice is the JSON reader's to tell; so is a long object, whose
                // names this look-back would compare pair by pair.
                if (properties.Count == MostProperties || !TakeText(text, ref at, out var name) || !Take(text, ref at, ':')) return null;
                // Indexed: the list's enumerator would be one more type a start sets up.
                for (var i = 0; i < properties.Count; i++)
                    if (properties[i].Name == name) return null;
                object? value = TakeText(text, ref at, out var single) ? single : TakeList(text, ref at);
                if (value is null) return null;
                properties.Add(new Property(name, value));
            }
            while (Take(text, ref at, ','));
            if (!Take(text, ref at, '}')) return null;
        }
        SkipBlanks(text, ref at);
        return at == text.Length ? properties : null;
    }

    private static string[]? TakeList(string text, ref int at)
    {
        if (!Take(text, ref at, '[')) return null;
        var items = new List<string>();
        if (Take(text, ref at, ']')) return [];
        do
        {
            if (!TakeText(text, ref at, out var item)) return null;
            items.Add(item);
        }
        while (Take(text, ref at, ','));
        return Take(text, ref at, ']') ? items.ToArray() : null;
    }

    /// <summary>Takes <paramref name="token"/> after any blanks.</summary>
    private static bool Take(string text, ref int at, char token)
    {
        SkipBlanks(text, ref at);
        if (at >= text.Length || text[at] != token) return false;
        at++;
        return true;
    }

    /// <summary>Takes a quoted text of printable ASCII without escapes, after any blanks; nothing is taken when there is none.</summary>
    private static bool TakeText(string text, ref int at, out string value)
    {
        value = "";
        var start = at;
        if (!Take(text, ref at, '"'))
        {
            at = start;
            return false;
        }
        var first = at;
        for (; at < text.Length && text[at] != '"'; at++)
        {
            if (text[at] is >= ' ' and <= '~' and not '\\') continue;
            at = start;
            return false;
        }
        if (at >= text.Length)
        {
            at = start;
            return false;
        }
        value = text[first..at++];
        return true;
    }

    private static void SkipBlanks(string text, ref int at)
    {
        while (at < text.Length && text[at] is ' ' or '\t' or '\n' or '\r') at++;
    }
}
