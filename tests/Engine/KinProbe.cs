using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Tests.Engine;

/// <summary>A base that only lends: a private scene field, a private operation and an every-frame call, all reached through <see cref="HeirProbe"/>.</summary>
public abstract class KinProbe : NodeBehavior
{
    [SceneField] private int _secret = 0;
    public List<string> Heard { get; } = new();
    public int Ticks { get; private set; }

    public int Secret => _secret;

    protected internal override void OnTick() => Ticks++;

    private void Whisper() => Heard.Add($"whisper {_secret}");
}
