namespace Glimmerkin.Platform.Engine;

/// <summary>One object of a parsed scene (or template): name, active state, behaviours, children.</summary>
internal sealed class SceneObjectDef
{
    public required string Name;
    public string Path = "";
    public bool Active = true;
    public List<SceneBehaviorDef> Behaviors = new();
    public List<SceneObjectDef> Children = new();

    public int Count => 1 + Children.Sum(c => c.Count);

    /// <summary>A deep copy; field values are immutable JSON and are shared.</summary>
    public SceneObjectDef Copy() => new()
    {
        Name = Name,
        Path = Path,
        Active = Active,
        Behaviors = Behaviors.Select(b => b.Copy()).ToList(),
        Children = Children.Select(c => c.Copy()).ToList(),
    };

    /// <summary>Sets the paths of this object and everything below it from its parent's path.</summary>
    public void PlaceUnder(string parentPath)
    {
        Path = parentPath.Length == 0 ? Name : parentPath + "/" + Name;
        foreach (var c in Children) c.PlaceUnder(Path);
    }

    public IEnumerable<SceneObjectDef> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in Children)
            foreach (var d in c.SelfAndDescendants())
                yield return d;
    }
}
