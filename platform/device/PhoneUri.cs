namespace Glimmerkin.Platform.Device;

/// <summary>
/// A URI as the phone keeps it: the text it was parsed from, unchanged. Like the phone's own
/// parser it accepts any text; the parts are read from it when asked.
/// </summary>
public sealed class PhoneUri
{
    public PhoneUri(string text) { Text = text; }

    public string Text { get; }

    /// <summary>The scheme in lower case ("https", "market"), or "" when the text has none.</summary>
    public string Scheme
    {
        get
        {
            var colon = Text.IndexOf(':');
            if (colon <= 0) return "";
            var scheme = Text[..colon];
            return scheme.All(c => char.IsAsciiLetterOrDigit(c) || c is '+' or '-' or '.') && char.IsAsciiLetter(scheme[0])
                ? scheme.ToLowerInvariant()
                : "";
        }
    }

    /// <summary>What follows "scheme:" (and "//" when present).</summary>
    public string AfterScheme
    {
        get
        {
            var s = Scheme;
            if (s.Length == 0) return Text;
            var rest = Text[(s.Length + 1)..];
            return rest.StartsWith("//", StringComparison.Ordinal) ? rest[2..] : rest;
        }
    }

    /// <summary>The raw value of the first query key <paramref name="key"/> ("id" in "...?id=X&amp;a=b"), or null.</summary>
    public string? QueryValue(string key)
    {
        var q = Text.IndexOf('?');
        if (q < 0) return null;
        var query = Text[(q + 1)..];
        var hash = query.IndexOf('#');
        if (hash >= 0) query = query[..hash];
        foreach (var pair in query.Split('&'))
        {
            var eq = pair.IndexOf('=');
            var name = eq < 0 ? pair : pair[..eq];
            if (name == key) return eq < 0 ? "" : pair[(eq + 1)..];
        }
        return null;
    }

    public override string ToString() => Text;
}
