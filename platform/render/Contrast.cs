using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Render;

/// <summary>
/// Colour arithmetic for readability: blending a colour over an opaque one as a screen does, the
/// relative luminance of an sRGB colour and the contrast ratio of two colours (1 to 21), both as
/// the web accessibility guidelines define them.
/// </summary>
public static class Contrast
{
    /// <summary><paramref name="top"/> laid over an opaque <paramref name="below"/>; channels are held to 0..1 as a screen holds them.</summary>
    public static Rgba Over(Rgba below, Rgba top)
    {
        var a = Math.Clamp(top.A, 0f, 1f);
        float Mix(float b, float t) => b * (1f - a) + Math.Clamp(t, 0f, 1f) * a;
        return new Rgba(Mix(below.R, top.R), Mix(below.G, top.G), Mix(below.B, top.B), 1f);
    }

    /// <summary>Relative luminance of an sRGB colour (its alpha is not looked at).</summary>
    public static double Luminance(Rgba c)
    {
        static double Linear(float v)
        {
            var x = Math.Clamp(v, 0f, 1f);
            return x <= 0.04045 ? x / 12.92 : Math.Pow((x + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);
    }

    /// <summary>The contrast ratio of two opaque colours, from 1 (the same) to 21 (black on white).</summary>
    public static double Ratio(Rgba a, Rgba b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>The ratio of <paramref name="ink"/>, as it lands on the opaque <paramref name="background"/>, to that background.</summary>
    public static double OfInk(Rgba ink, Rgba background) => Ratio(Over(background, ink), background);

    /// <summary>A colour as #rrggbb, with the alpha as a fourth pair when it is not opaque.</summary>
    public static string Hex(Rgba c) => HtmlColor.ToHex(c);
}
