namespace Glimmerkin.Platform.Engine;

/// <summary>Outside text made fit for one log or message line.</summary>
public static class LogText
{
    /// <summary>
    /// The text with control characters (newlines included) shown as '?' and cut to
    /// <paramref name="max"/> characters, so a strange value can neither split a line nor flood it.
    /// </summary>
    public static string Printable(string text, int max = 60)
    {
        var clean = new string(text.Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return clean.Length <= max ? clean : clean[..max] + "…";
    }
}
