/*
 * Reads shades from JSON through Shade.ReadScene and checks which values are accepted: four
 * numbers, which may pass 1, become the factors in order, and anything else must raise a
 * FormatException that mentions four factors.
 */
using System.Text.Json;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Ui;

namespace Glimmerkin.Tests.Ui;

public sealed class ShadeTests
{
    private static Shade Read(string json)
    {
        using var doc = JsonDocument.Parse(json);
        return Shade.ReadScene(doc.RootElement, new SceneValueContext("", "Test.json"));
    }

    [Theory]
    [InlineData("[0.85, 0.85, 0.85, 1]", 0.85f, 1f)]
    [InlineData("[1, 1, 1, 1.5]", 1f, 1.5f)]
    [InlineData("[1, 1, 1, 2]", 1f, 2f)]
    public void AShadeIsFourFactorsThatMayPassOne(string json, float rgb, float a) =>
        Assert.Equal(new Shade(rgb, rgb, rgb, a), Read(json));

    /// <summary>
    /// In turn: a colour string, too few numbers, a negative one, one too large, a number in
    /// quotes, and 1e40, which is beyond the range of a float.
    /// </summary>
    [Theory]
    [InlineData("\"#ffffff\"")]
    [InlineData("[1, 1, 1]")]
    [InlineData("[1, 1, 1, -0.5]")]
    [InlineData("[1, 1, 1, 100]")]
    [InlineData("[1, 1, 1, \"2\"]")]
    [InlineData("[1, 1, 1, 1e40]")]
    public void AShadeThatIsNotFourFactorsIsRefused(string json) =>
        Assert.Contains("four factors", Assert.Throws<FormatException>(() => Read(json)).Message);
}
