namespace Glimmerkin.Platform.Engine;

/// <summary>One object of a parsed scene (or template): name, active state, behaviours, children.</summary>
internal sealed class SceneObjectDef
{
    public required string Name;
    public string Path = "";
    public bool Active = true;
    public PlainList<SceneBehaviorDef> Behaviors = new();
    public PlainList<SceneObjectDef> Children = new();

    /// <summary>Sets the paths of this object and everything below it from its parent's path.</summary>
    public void PlaceUnder(string parentPath)
    {
        Path = parentPath.Length == 0 ? Name : parentPath + "/" + Name;
        for (var i = 0; i < Children.Count; i++) Children[i].PlaceUnder(Path);
    }
}
