using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Screens;

/// <summary>
/// The no-internet screen's button: it closes the app. The back key does the same, as it closes
/// an app from its last screen on a phone, so the keyboard and the back key have a way out too.
/// </summary>
public sealed class TryAgain : NodeBehavior
{
    public void TryAgainButton() => Runtime.App.Quit();

    protected override void OnTick()
    {
        if (BackKey.ReachesScreen(Runtime)) TryAgainButton();
    }
}
