namespace Glimmerkin.Tests.Window;

/// <summary>A display of its own for the built app's windows (child processes), beside the one this process's windows use.</summary>
public sealed class AppDisplayHolder : DisplayHolder
{
    public AppDisplayHolder() : base(ofItsOwn: true) { }
}
