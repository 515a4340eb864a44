using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Tests.Engine;

public class DiceTests
{
    private static int[] Draws(Dice dice, int count, int min = 0, int maxExclusive = 1000) =>
        Enumerable.Range(0, count).Select(_ => dice.Range(min, maxExclusive)).ToArray();

    [Fact]
    public void SameSeedGivesTheSameDraws()
    {
        Assert.Equal(Draws(new Dice(42), 50), Draws(new Dice(42), 50));
        Assert.NotEqual(Draws(new Dice(42), 50), Draws(new Dice(43), 50));

        using var a = new EngineHarness();
        using var b = new EngineHarness();
        Assert.Equal(Draws(a.Runtime.Dice, 50), Draws(b.Runtime.Dice, 50));
    }

    [Theory]
    [InlineData(3, 7)]
    [InlineData(-2, 1)]
    [InlineData(0, 1)]
    public void DrawsCoverTheRangeWithoutItsUpperBound(int min, int maxExclusive)
    {
        var seen = Draws(new Dice(1), 2000, min, maxExclusive).ToHashSet();
        Assert.Equal(Enumerable.Range(min, maxExclusive - min).ToHashSet(), seen);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void EmptyRangeGivesItsMinimum(int min, int maxExclusive)
    {
        Assert.Equal(min, new Dice(1).Range(min, maxExclusive));
    }
}
