namespace Glimmerkin.Tests.Engine;

/// <summary>Declares nothing a scene or the frame loop uses except one field; the rest comes from <see cref="KinProbe"/>.</summary>
public sealed class HeirProbe : KinProbe
{
    public string Name = "";
}
