using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Tests.Engine;

public class HtmlColorTests
{
    [Theory]
    [InlineData("#f00", 255, 0, 0, 255)]
    [InlineData("#F0a", 255, 0, 170, 255)]
    [InlineData("#f008", 255, 0, 0, 136)]
    [InlineData("#1e90ff", 30, 144, 255, 255)]
    [InlineData("#1E90FF", 30, 144, 255, 255)]
    [InlineData("#AbCdEf", 171, 205, 239, 255)]
    [InlineData("#1e90ff80", 30, 144, 255, 128)]
    [InlineData("#00000000", 0, 0, 0, 0)]
    public void ParsesEveryHtmlForm(string text, int r, int g, int b, int a)
    {
        Assert.True(HtmlColor.TryParse(text, out var colour));
        Assert.Equal(Rgba.FromBytes((byte)r, (byte)g, (byte)b, (byte)a), colour);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("1e90ff")]
    [InlineData("#12")]
    [InlineData("#12345")]
    [InlineData("#1234567")]
    [InlineData("#123456789")]
    [InlineData("#gg0000")]
    [InlineData("#12 456")]
    [InlineData(" #123456")]
    [InlineData("#ff000g")]
    public void FailureLeavesAllZeros(string? text)
    {
        Assert.False(HtmlColor.TryParse(text, out var colour));
        Assert.Equal(new Rgba(0, 0, 0, 0), colour);
    }

    [Theory]
    [InlineData("#1e90ff", true)]
    [InlineData("#1E90FF80", true)]
    [InlineData("#f00", false)]
    [InlineData("#f008", false)]
    [InlineData("#1e90f", false)]
    [InlineData(null, false)]
    public void TheLongFormsAloneAreTheLongForms(string? text, bool taken) =>
        Assert.Equal(taken, HtmlColor.TryParseLong(text, out _));

    [Theory]
    [InlineData(1f, 1f, 1f, 1f, "#ffffff")]
    [InlineData(1f, 1f, 1f, 0.6f, "#ffffff99")]
    [InlineData(0f, 0f, 0f, 0.3f, "#0000004c")]   // 76.5 rounds to even, as the renderer rounds it
    [InlineData(0f, 0f, 0f, 0.18f, "#0000002e")]
    [InlineData(2f, -1f, 0.5f, 0f, "#ff008000")]
    public void FormatsEachChannelAsTheByteTheRendererDraws(float r, float g, float b, float a, string hex) =>
        Assert.Equal(hex, HtmlColor.ToHex(new Rgba(r, g, b, a)));

    [Fact]
    public void FormatsAsLowerCaseSixDigitsDroppingAlpha()
    {
        Assert.True(HtmlColor.TryParse("#1E90FF80", out var colour));
        Assert.Equal("#1e90ff", HtmlColor.ToHex6(colour));
    }
}
