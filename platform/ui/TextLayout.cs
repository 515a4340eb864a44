using System.Numerics;
using System.Text;
using Glimmerkin.Platform.Render;

namespace Glimmerkin.Platform.Ui;

/// <summary>Breaks text into lines that fit a width, measuring with the renderer's font.</summary>
public static class TextLayout
{
    /// <summary>
    /// The lines of <paramref name="text"/>: explicit line breaks always start a line; with
    /// <paramref name="wrap"/>, lines also break at spaces before they grow wider than
    /// <paramref name="maxWidth"/>, and a single word wider than that breaks between letters.
    /// </summary>
    public static List<string> Lines(string text, float size, float maxWidth, bool wrap, Func<string, float, Vector2> measure)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap || paragraph.Length == 0 || measure(paragraph, size).X <= maxWidth)
            {
                lines.Add(paragraph);
                continue;
            }
            var line = new StringBuilder();
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (measure(candidate, size).X <= maxWidth)
                {
                    line.Clear().Append(candidate);
                    continue;
                }
                if (line.Length > 0)
                {
                    lines.Add(line.ToString());
                    line.Clear();
                }
                // A word that is too wide on a line of its own is broken between letters.
                var rest = word;
                while (rest.Length > 1 && measure(rest, size).X > maxWidth)
                {
                    var take = FittingPrefix(rest, size, maxWidth, measure);
                    lines.Add(rest[..take]);
                    rest = rest[take..];
                }
                line.Append(rest);
            }
            lines.Add(line.ToString());
        }
        return lines;
    }

    private static int FittingPrefix(string word, float size, float maxWidth, Func<string, float, Vector2> measure)
    {
        var take = 1;
        while (take < word.Length && measure(word[..(take + 1)], size).X <= maxWidth) take++;
        return take;
    }

    /// <summary>The height the lines of a text element take, margins included.</summary>
    public static float Height(int lineCount, UiText text) =>
        lineCount * text.DrawnSize * text.LineSpacing + 2f * text.Margin;

    /// <summary>Where each line starts (its top-left corner) inside <paramref name="rect"/>, by the text's alignment.</summary>
    public static IEnumerable<(string Line, Vector2 At)> Place(IReadOnlyList<string> lines, UiText text, RectF rect, Func<string, float, Vector2> measure)
    {
        var inner = new RectF(rect.X + text.Margin, rect.Y + text.Margin, rect.Width - 2f * text.Margin, rect.Height - 2f * text.Margin);
        var size = text.DrawnSize;
        var lineHeight = size * text.LineSpacing;
        var blockHeight = lines.Count * lineHeight;
        var (column, row) = ((int)text.Align % 3, (int)text.Align / 3);
        var top = row switch
        {
            0 => inner.Y,
            1 => inner.Y + (inner.Height - blockHeight) / 2f,
            _ => inner.Bottom - blockHeight,
        };
        // The glyphs sit in the middle of their line's height.
        var lead = (lineHeight - size) / 2f;
        for (var i = 0; i < lines.Count; i++)
        {
            var width = measure(lines[i], size).X;
            var x = column switch
            {
                0 => inner.X,
                1 => inner.X + (inner.Width - width) / 2f,
                _ => inner.Right - width,
            };
            yield return (lines[i], new Vector2(x, top + i * lineHeight + lead));
        }
    }
}
