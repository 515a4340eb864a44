using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Tests.Engine;

/// <summary>Checks its own data when its scene is parsed.</summary>
public sealed class CheckedProbe : NodeBehavior, ISceneCheck
{
    public float Width = 1;
    public SceneNode? Content;

    public IEnumerable<(string Field, string Reason)> CheckScene()
    {
        if (Width <= 0) yield return (nameof(Width), "must be positive");
        if (Content is null) yield return (nameof(Content), "needs an object");
    }
}
