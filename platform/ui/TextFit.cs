using System.Numerics;
using Glimmerkin.Platform.Render;

namespace Glimmerkin.Platform.Ui;

/// <summary>
/// Whether a text fits its box at a size: no line and no single word wider than the box, and
/// the letters of its lines no taller than it (the spacing below the last line may stick out).
/// With a large font setting a text that would not fit is drawn at the largest size that does
/// (<see cref="FittedSize"/>), never below half its own size; a text whose box grows with it
/// (<see cref="UiText.FitHeight"/>) only has to fit the width.
/// </summary>
public static class TextFit
{
    /// <summary>How far a box may be off before it counts, for rounding.</summary>
    public const float Slack = 0.5f;
    private const float Smallest = 0.5f;
    private const int Steps = 8;

    /// <summary>Why the text does not fit <paramref name="rect"/> at <paramref name="size"/>, or null when it does.</summary>
    public static string? Misfit(UiText text, RectF rect, float size, Func<string, float, Vector2> measure, IReadOnlyList<string>? lines = null)
    {
        var width = rect.Width - 2f * text.Margin;
        lines ??= TextLayout.Lines(text.Text, size, width, text.Wrap, measure);
        var widest = 0f;
        foreach (var l in lines) widest = MathF.Max(widest, measure(l, size).X);
        if (widest > width + Slack) return $"is {widest:0} px wide, its box {width:0}";
        if (text.Wrap)
            foreach (var word in text.Text.Split([' ', '\n'], StringSplitOptions.RemoveEmptyEntries))
            {
                var w = measure(word, size).X;
                if (w > width + Slack) return $"has the word \"{word}\" {w:0} px wide, its box {width:0}";
            }
        if (text.FitHeight) return null;
        var letters = lines.Count * size * text.LineSpacing + 2f * text.Margin - size * (text.LineSpacing - 1f);
        return letters > rect.Height + Slack ? $"needs {letters:0} px in {lines.Count} line(s), its box is {rect.Height:0} px high" : null;
    }

    /// <summary>The largest size up to <paramref name="wanted"/> at which the text fits <paramref name="rect"/> (<paramref name="wanted"/> when it fits or nothing smaller does).</summary>
    public static float FittedSize(UiText text, RectF rect, float wanted, Func<string, float, Vector2> measure)
    {
        if (Misfit(text, rect, wanted, measure) is null) return wanted;
        var low = text.FontSize * Smallest;
        if (Misfit(text, rect, low, measure) is not null) return wanted;
        var high = wanted;
        for (var i = 0; i < Steps; i++)
        {
            var mid = (low + high) / 2f;
            if (Misfit(text, rect, mid, measure) is null) low = mid;
            else high = mid;
        }
        return MathF.Floor(low);
    }
}
