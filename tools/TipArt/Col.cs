namespace Glimmerkin.Tools.TipArt;

/// <summary>A colour with straight (not premultiplied) alpha, channels 0..1.</summary>
internal readonly record struct Col(float R, float G, float B, float A = 1f)
{
    public static Col Hex(string hex, float alpha = 1f)
    {
        var h = hex.TrimStart('#');
        return new Col(
            Convert.ToInt32(h[..2], 16) / 255f,
            Convert.ToInt32(h[2..4], 16) / 255f,
            Convert.ToInt32(h[4..6], 16) / 255f,
            alpha);
    }

    public Col WithAlpha(float a) => this with { A = a };

    /// <summary>Towards white by <paramref name="t"/> (0..1).</summary>
    public Col Lighter(float t) => Lerp(this, new Col(1, 1, 1, A), t);

    /// <summary>Towards black by <paramref name="t"/> (0..1).</summary>
    public Col Darker(float t) => Lerp(this, new Col(0, 0, 0, A), t);

    public static Col Lerp(Col a, Col b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Col(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }
}
