using System.Text;
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Automation;

/// <summary>One line of a script: verb and arguments, split on spaces; double quotes hold spaces.</summary>
public sealed record ScriptLine(int Number, string Text, string Verb, IReadOnlyList<string> Args)
{
    /// <summary>The longest part of a line that messages quote.</summary>
    public const int MaxShownLength = 120;

    /// <summary>The line as messages quote it: trimmed, control characters escaped, a long line cut.</summary>
    public string Shown => LogText.Printable(Text.Trim(), MaxShownLength);

    /// <summary>Splits a line; returns null for blank lines and # comments.</summary>
    public static ScriptLine? Tokenize(int number, string text)
    {
        var tokens = new List<string>();
        var current = new StringBuilder();
        var inQuotes = false;
        var hasToken = false;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (inQuotes)
            {
                if (c == '\\' && i + 1 < text.Length && (text[i + 1] == '"' || text[i + 1] == '\\')) { current.Append(text[++i]); continue; }
                if (c == '"') { inQuotes = false; continue; }
                current.Append(c);
                continue;
            }
            if (c == '#' && !hasToken && tokens.Count == 0) return null;
            if (c == '"') { inQuotes = true; hasToken = true; continue; }
            if (char.IsWhiteSpace(c))
            {
                if (hasToken) { tokens.Add(current.ToString()); current.Clear(); hasToken = false; }
                continue;
            }
            current.Append(c);
            hasToken = true;
        }
        if (inQuotes) throw new ScriptFailure($"script line {number}: a double quote is not closed");
        if (hasToken) tokens.Add(current.ToString());
        if (tokens.Count == 0) return null;
        return new ScriptLine(number, text, tokens[0], tokens.Skip(1).ToArray());
    }

    /// <summary>True when a line can hold <paramref name="word"/>: a line break cannot be quoted.</summary>
    public static bool CanHold(string word) => word.IndexOfAny(['\n', '\r']) < 0;

    /// <summary>
    /// <paramref name="word"/> as a line writes it so that <see cref="Tokenize"/> reads it back: as it
    /// is when it is plain, else in double quotes with its quotes and backslashes escaped.
    /// </summary>
    public static string Quote(string word)
    {
        if (!CanHold(word)) throw new ArgumentException("a script line cannot hold a line break", nameof(word));
        var plain = word.Length > 0 && word[0] != '#';
        foreach (var c in word)
            if (char.IsWhiteSpace(c) || c is '"') plain = false;
        if (plain) return word;
        var quoted = new StringBuilder(word.Length + 2).Append('"');
        foreach (var c in word)
        {
            if (c is '"' or '\\') quoted.Append('\\');
            quoted.Append(c);
        }
        return quoted.Append('"').ToString();
    }

    /// <summary>A line of <paramref name="words"/>, each quoted where it needs it (<see cref="Quote"/>).</summary>
    public static string Join(IEnumerable<string> words) => string.Join(' ', words.Select(Quote));
}
