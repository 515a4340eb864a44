using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Glimmerkin.Platform.Engine;

/// <summary>Outside text made fit for one log or message line.</summary>
public static partial class LogText
{
    /// <summary>The longest line <see cref="Line"/> lets through.</summary>
    public const int MaxLineLength = 4096;

    /// <summary>Names this long or shorter, of letters, digits, '_' and '-' only, are echoed whole by <see cref="NamePrefix"/>.</summary>
    public const int MaxEchoedName = 24;

    /// <summary>How much of any other name <see cref="NamePrefix"/> echoes.</summary>
    public const int NamePrefixLength = 6;

    /// <summary>
    /// The text with control characters (newlines and escape sequences included) written as
    /// escapes (<c>\n</c>, <c>\u001B</c>) and cut to <paramref name="max"/> characters, so a
    /// strange value can neither split a line, drive a terminal nor flood the line.
    /// </summary>
    public static string Printable(string text, int max = 60)
    {
        var shown = new StringBuilder(Math.Min(text.Length, max) + 8);
        foreach (var c in text)
        {
            if (shown.Length >= max) return shown.ToString(0, max) + "…";
            if (!NeedsEscape(c)) shown.Append(c);
            else shown.Append(c switch
            {
                '\n' => @"\n",
                '\r' => @"\r",
                '\t' => @"\t",
                _ => @"\u" + ((int)c).ToString("X4", CultureInfo.InvariantCulture),
            });
        }
        return shown.Length <= max ? shown.ToString() : shown.ToString(0, max) + "…";
    }

    /// <summary>The text cut to <paramref name="max"/> characters (then "…"), never between the two halves of one character.</summary>
    public static string Cut(string text, int max)
    {
        if (text.Length <= max) return text;
        var keep = max > 0 && char.IsHighSurrogate(text[max - 1]) ? max - 1 : max;
        return text[..keep] + "…";
    }

    /// <summary>
    /// A name from outside, quoted as an error line may echo it: a short plain name whole
    /// (<c>'timeServiceUrll'</c>), anything longer or stranger as its first few characters and
    /// its length (<c>'AbC1x9…' (86 characters)</c>). A secret pasted where a name belongs is
    /// not repeated on the screen or into the log.
    /// </summary>
    public static string NamePrefix(string name)
    {
        if (name.Length > 0 && name.Length <= MaxEchoedName && name.All(NameForms.IsNameCharacter)) return $"'{name}'";
        if (name.Length <= NamePrefixLength) return $"'{Printable(name, NamePrefixLength * 6)}'";
        return $"'{Printable(name[..NamePrefixLength], NamePrefixLength * 6)}…' ({name.Length} characters)";
    }

    /// <summary>
    /// A whole line for the log, an error message or the trace: credentials written into a URL
    /// masked, control characters escaped and the line cut to <see cref="MaxLineLength"/>.
    /// </summary>
    public static string Line(string line)
    {
        line = WithoutCredentials(line);
        foreach (var c in line)
            if (NeedsEscape(c)) return Printable(line, MaxLineLength);
        return line.Length <= MaxLineLength ? line : line[..MaxLineLength] + "…";
    }

    /// <summary>
    /// The text with the user part of every URL's address (<c>https://user:password@host</c>)
    /// written as <c>***</c>, so a password or token put into an address reaches no log or trace.
    /// </summary>
    public static string WithoutCredentials(string text)
    {
        if (!text.Contains('@') || !text.Contains("://", StringComparison.Ordinal)) return text;
        return UserPart().Replace(text, "$1***@");
    }

    private static bool NeedsEscape(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';

    // The address's user part runs from "//" to its last '@' before the path, query or fragment.
    // A scheme is only tried from the first letter of a run of scheme characters (the look-behind),
    // where the leftmost match would begin anyway: tried from every letter, a long run of them
    // (a line of 100,000 letters) was scanned again from each, in time growing with its square.
    [GeneratedRegex(@"(?<![A-Za-z][0-9+.\-]*)([A-Za-z][A-Za-z0-9+.\-]*://)[^\s/\\?#]*@", RegexOptions.CultureInvariant)]
    private static partial Regex UserPart();
}
