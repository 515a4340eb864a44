namespace Glimmerkin.Platform.Engine;

/// <summary>Parses HTML colour texts: #RGB, #RGBA, #RRGGBB and #RRGGBBAA, any letter case.</summary>
public static class HtmlColor
{
    /// <summary>On failure <paramref name="color"/> is left as all zeros.</summary>
    public static bool TryParse(string? text, out Rgba color)
    {
        color = Rgba.Clear;
        if (text is null || text.Length < 4 || text[0] != '#')
            return false;
        var digits = text.AsSpan(1);
        Span<byte> channels = stackalloc byte[4];
        channels[3] = 255;
        switch (digits.Length)
        {
            case 3:
            case 4:
                for (var i = 0; i < digits.Length; i++)
                {
                    var v = HexValue(digits[i]);
                    if (v < 0) return false;
                    channels[i] = (byte)(v * 17);
                }
                break;
            case 6:
            case 8:
                for (var i = 0; i < digits.Length / 2; i++)
                {
                    var hi = HexValue(digits[2 * i]);
                    var lo = HexValue(digits[2 * i + 1]);
                    if (hi < 0 || lo < 0) return false;
                    channels[i] = (byte)(hi * 16 + lo);
                }
                break;
            default:
                return false;
        }
        color = Rgba.FromBytes(channels[0], channels[1], channels[2], channels[3]);
        return true;
    }

    /// <summary>
    /// The long forms only, #rrggbb and #rrggbbaa, any letter case: the one way scene data writes
    /// a colour, so every file reads alike and each channel is the 8-bit value the screen shows.
    /// </summary>
    public static bool TryParseLong(string? text, out Rgba color)
    {
        if (text is { Length: 7 or 9 }) return TryParse(text, out color);
        color = Rgba.Clear;
        return false;
    }

    /// <summary>
    /// Formats as #rrggbb (lower case), with the alpha as a fourth pair when it is not opaque. Each
    /// channel is rounded as the renderer rounds it, so the text names the 8-bit colour drawn.
    /// </summary>
    public static string ToHex(Rgba c)
    {
        var rgb = ToHex6(c);
        return ToByte(c.A) == 255 ? rgb : rgb + $"{ToByte(c.A):x2}";
    }

    /// <summary>Formats as #rrggbb (lower case), dropping alpha.</summary>
    public static string ToHex6(Rgba c) =>
        $"#{ToByte(c.R):x2}{ToByte(c.G):x2}{ToByte(c.B):x2}";

    private static int ToByte(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    private static int HexValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}
