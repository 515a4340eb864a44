using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Ui;

namespace Glimmerkin.Screens;

/// <summary>
/// The menu screens' navigation: three buttons' worth of scene moves, each counted with the
/// advert manager before the load, and the Android back key as the previous-scene button.
/// </summary>
public sealed class GoToScene : NodeBehavior
{
    public string NextScene = "";
    public string NextScene2 = "";
    public string PrevScene = "";
    public Camera? Maincam;
    public UiImage? optionel1;
    public UiImage? optionel2;
    public UiImage? optionel3;

    protected override void OnBegin()
    {
        ScreenTheme.PaintCamera(Maincam);
        ScreenTheme.Tint(optionel1);
        ScreenTheme.Tint(optionel2);
        ScreenTheme.Tint(optionel3);
    }

    protected override void OnTick()
    {
        if (BackKey.ReachesScreen(Runtime)) GoToPrevScene();
    }

    public void GoToNextScene() => Go(NextScene, nameof(GoToNextScene));

    public void GoToNextScene2() => Go(NextScene2, nameof(GoToNextScene2));

    public void GoToPrevScene() => Go(PrevScene, nameof(GoToPrevScene));

    // The names are editor data and go to the scene loader as they are.
    private void Go(string scene, string operation)
    {
        Interactions.Count(this, operation);
        Runtime.LoadScene(scene);
    }
}
