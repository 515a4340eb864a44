using System.Numerics;
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Tests.Engine;

/// <summary>One field of every kind a scene file can set, and operations to bind.</summary>
public sealed class FieldProbe : NodeBehavior
{
    public int Count;
    public float Speed;
    public string Label = "";
    public bool Flag;
    public Rgba Tint;
    public Vector2 Size;
    public RunPlatform Where;
    public SceneNode? Target;
    public LifeProbe? Buddy;
    public OperationBinding? Click;
    public int[] Numbers = [];
    public List<OperationBinding> Clicks = new();
    [SceneField] private int _hidden = 0;
    private int _private = 0;
    public readonly int Fixed;

    public int Hidden => _hidden + _private + Fixed;
    public List<string> Heard { get; } = new();

    public void Ping() => Heard.Add("ping");
    public void Pick(int n) => Heard.Add($"pick {n}");
    public void Say(string text) => Heard.Add($"say {text}");
}
