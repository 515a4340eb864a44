namespace Glimmerkin.Tests.Window;

/// <summary>A table of cases that needs a real window; skipped, with the reason, where no display can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!VirtualDisplay.CanProvide(out var reason)) Skip = reason;
    }
}
