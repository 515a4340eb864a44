/*
 * Checks that "#ff0000" parses and that full red reads as 1.
 */
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Tests;

public class SmokeTests
{
    [Fact]
    public void ColourTextParses()
    {
        Assert.True(HtmlColor.TryParse("#ff0000", out var c));
        Assert.Equal(1f, c.R);
    }
}
