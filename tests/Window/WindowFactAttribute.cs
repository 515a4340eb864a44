namespace Glimmerkin.Tests.Window;

/// <summary>
/// A test that needs a real window; skipped, with the reason, where no display can be had.
/// Under CI (the CI variable set) it is never skipped: without a display it fails, saying why.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!VirtualDisplay.CanProvide(out var reason) && !VirtualDisplay.MustRun) Skip = reason;
    }
}
