using System.Text.Json;

namespace Glimmerkin.Bench.WindowBench;

/// <summary>One drawing call of a picture, in canvas pixels, as a JSON line (colours as 0–255 bytes).</summary>
internal sealed record Shape(
    string Kind, float X, float Y, float W, float H,
    byte R, byte G, byte B, byte A,
    float Radius = 0f, float Thickness = 0f, string? Text = null, string? File = null)
{
    public string ToJson() => JsonSerializer.Serialize(this);

    public static IReadOnlyList<Shape> ReadAll(string path) =>
        System.IO.File.ReadLines(path).Where(l => l.Length > 0)
            .Select(l => JsonSerializer.Deserialize<Shape>(l) ?? throw new InvalidDataException("empty shape")).ToArray();
}
