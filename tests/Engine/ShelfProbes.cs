using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Tests.Engine;

/// <summary>
/// Behaviours inside a class, whose names the run time joins with '+', and one only the catalog
/// tests ask about, so its fields are still unmade when they look.
/// </summary>
public static class ShelfProbes
{
    public sealed class Nested : NodeBehavior
    {
        public int Depth;

        public void Deepen() => Depth++;
    }

    public sealed class Untouched : NodeBehavior
    {
        public int Dust;

        public void Sweep() => Dust = 0;
    }
}
