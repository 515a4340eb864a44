namespace Glimmerkin.Tests.Engine;

/// <summary>Acts like a second copy of a kept singleton: it destroys its own node as soon as it is created.</summary>
public sealed class DuplicateProbe : LifeProbe
{
    protected internal override void OnCreated()
    {
        base.OnCreated();
        Node.Destroy();
    }
}
