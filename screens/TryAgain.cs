using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Screens;

/// <summary>The no-internet screen's button: it closes the app.</summary>
public sealed class TryAgain : NodeBehavior
{
    public void TryAgainButton() => Runtime.App.Quit();
}
