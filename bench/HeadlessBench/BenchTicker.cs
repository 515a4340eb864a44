using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Bench;

/// <summary>A small per-frame behaviour: moves a value along with app time and wraps it.</summary>
public sealed class BenchTicker : NodeBehavior
{
    public float Speed = 1f;
    public float Position;

    protected override void OnTick()
    {
        Position += Speed * Runtime.Clock.DeltaTime;
        if (Position > 100f) Position -= 100f;
    }
}
