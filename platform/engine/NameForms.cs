namespace Glimmerkin.Platform.Engine;

/// <summary>
/// The forms of the names the app's files and links use, checked character by character: they are
/// plain enough that a pattern engine would cost a start more (its code met for the first time)
/// than it saves.
/// </summary>
public static class NameForms
{
    /// <summary>A letter, a digit, '-' or '_'.</summary>
    public static bool IsNameCharacter(char c) => char.IsAsciiLetterOrDigit(c) || c is '_' or '-';

    /// <summary>
    /// Parts of name characters joined by '/': "Name" or "folder/Name". With
    /// <paramref name="dotted"/>, each part may itself be words joined by '.': "folder/Name.part".
    /// No part is empty, so there is no "..", no leading or trailing separator and no rooted path.
    /// </summary>
    public static bool IsPath(ReadOnlySpan<char> text, bool dotted = false)
    {
        if (text.IsEmpty) return false;
        var previous = '/';
        foreach (var c in text)
        {
            if (c == '/' || (dotted && c == '.'))
            {
                // A separator after a separator (or first) leaves an empty part.
                if (previous == '/' || previous == '.') return false;
            }
            else if (!IsNameCharacter(c)) return false;
            previous = c;
        }
        return previous != '/' && previous != '.';
    }

    /// <summary>A JSON file's path of dotted parts: "folder/Name.part.json" (see <see cref="IsPath"/>).</summary>
    public static bool IsJsonFilePath(string text) =>
        text.EndsWith(".json", StringComparison.Ordinal) && IsPath(text.AsSpan(0, text.Length - ".json".Length), dotted: true);

    /// <summary>One to <paramref name="maxDigits"/> ASCII digits and nothing else.</summary>
    public static bool IsDigits(string text, int maxDigits)
    {
        if (text.Length == 0 || text.Length > maxDigits) return false;
        foreach (var c in text)
            if (!char.IsAsciiDigit(c)) return false;
        return true;
    }

    /// <summary>A GUID written in lower-case hexadecimal groups of 8-4-4-4-12.</summary>
    public static bool IsLowerCaseGuid(string text)
    {
        if (text.Length != 36) return false;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            var ok = i is 8 or 13 or 18 or 23 ? c == '-' : char.IsAsciiDigit(c) || c is >= 'a' and <= 'f';
            if (!ok) return false;
        }
        return true;
    }
}
