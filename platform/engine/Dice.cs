namespace Glimmerkin.Platform.Engine;

/// <summary>The engine's integer random range; seeded with --seed for repeatable runs.</summary>
public sealed class Dice
{
    private readonly Random _random;

    public Dice(int? seed = null)
    {
        _random = seed is int s ? new Random(s) : new Random();
    }

    /// <summary>An integer drawn uniformly from <paramref name="min"/> (inclusive) to <paramref name="maxExclusive"/>.</summary>
    public int Range(int min, int maxExclusive) =>
        maxExclusive <= min ? min : _random.Next(min, maxExclusive);
}
