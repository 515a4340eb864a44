using System.Text.Json;
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Ui;

/// <summary>
/// Four factors that multiply a colour channel by channel, as a button's hover, press and
/// dimmed looks do. Not a colour: a factor may pass 1 (<c>[1, 1, 1, 1.5]</c> makes a
/// translucent face half again as opaque), so scene files write it as four numbers.
/// </summary>
public readonly record struct Shade(float R, float G, float B, float A) : ISceneValue<Shade>
{
    /// <summary>Leaves a colour as it is.</summary>
    public static readonly Shade None = new(1f, 1f, 1f, 1f);

    /// <summary>The largest factor a scene file may give: far past any look, small enough to stay a real number when multiplied.</summary>
    public const float MostFactor = 16f;

    /// <summary>The factors as the painter multiplies colours with them.</summary>
    internal Rgba Factors => new(R, G, B, A);

    public static Shade ReadScene(JsonElement value, SceneValueContext context)
    {
        const string form = "expected a shade: four factors [r, g, b, a] that multiply the colour, such as [0.85, 0.85, 0.85, 1]";
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 4) throw new FormatException(form);
        // A small array rather than a span on the stack: the span's type over numbers would be one
        // more for the first scene's build to make, for four numbers read once per shade.
        var f = new float[4];
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out var v) || !float.IsFinite(v) || v < 0f || v > MostFactor)
                throw new FormatException($"{form} (each from 0 to {MostFactor})");
            f[i++] = v;
        }
        return new Shade(f[0], f[1], f[2], f[3]);
    }

    public override string ToString() => $"[{R:0.###}, {G:0.###}, {B:0.###}, {A:0.###}]";
}
