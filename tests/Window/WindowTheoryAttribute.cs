namespace Glimmerkin.Tests.Window;

/// <summary>
/// A table of cases that needs a real window; skipped, with the reason, where no display can be had.
/// Under CI (the CI variable set) it is never skipped: without a display it fails, saying why.
/// </summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!VirtualDisplay.CanProvide(out var reason) && !VirtualDisplay.MustRun) Skip = reason;
    }
}
