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
}
