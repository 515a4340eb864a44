/*
 * Drives the GuideMenu scene through an AppRig and checks where each way out of it leads, what is
 * counted as an interaction, and in which order the trace records both. The navigation tests open
 * the scene fully, click or press back, and then read the trace and the active scene name. The
 * theming tests split that opening into LoadSceneNow and RunFrame, because the theme is painted in
 * the first frame and whatever must influence it, or be compared with it, has to happen between
 * the two calls. Scene edits go in earlier still, before the load that reads them.
 */
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Ui;
using Glimmerkin.Screens;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Screens;

/// <summary>
/// The theme colours are static fields on Loading, so these tests share a collection: xUnit runs
/// the tests of one collection one after another, which keeps two rigs from overwriting each
/// other's theme.
/// </summary>
[Collection("AppStatics")]
public class NavigationTests
{
    private const string Menu = "GuideMenu";

    [Theory]
    [InlineData("Canvas/SafePanel/ReadTips", "KrellixGuide0", "GoToScene.GoToNextScene")]
    [InlineData("Canvas/SafePanel/PlayGame", "KrellixFinal", "GoToScene.GoToNextScene2")]
    [InlineData("Canvas/SafePanel/BackButton", "KrellixFinal", "GoToScene.GoToPrevScene")]
    public void EachMenuButtonCountsOneInteractionThenLoadsItsScene(string button, string scene, string op)
    {
        using var rig = new AppRig(knownTheme: true);
        rig.Open(Menu);

        rig.Click(button);

        Assert.Equal(scene, rig.Runtime.ActiveSceneName);
        // Assert.Single fails on zero as well as on two counts, so a click that is counted twice
        // is caught here too.
        var counted = Assert.Single(rig.Runtime.Trace.OfKind(Interactions.TraceKind));
        Assert.Equal(Menu, counted.Text("scene"));
        Assert.Equal(op, counted.Text("op"));
        // Counted first, then loaded.
        var order = rig.Runtime.Trace.Events.Where(e => e.Kind is Interactions.TraceKind or "scene-request").Select(e => e.Kind);
        // The exact match also relies on Open leaving no scene-request in the trace; only the
        // click contributes one.
        Assert.Equal(new[] { Interactions.TraceKind, "scene-request" }, order);
    }

    /// <summary>
    /// The 30-frame row shows that holding the key counts as one press: one move, not thirty.
    /// </summary>
    [Theory]
    [InlineData(RunPlatform.Android, 1, 1)]
    [InlineData(RunPlatform.Android, 30, 1)]
    [InlineData(RunPlatform.Desktop, 1, 0)]
    public void TheBackKeyIsThePreviousButtonOnAndroidOnly(RunPlatform platform, int heldFrames, int moves)
    {
        using var rig = new AppRig(platform, knownTheme: true);
        rig.Open(Menu);

        rig.PressBack(heldFrames);

        Assert.Equal(moves, rig.Interactions);
        Assert.Equal(moves == 1 ? "KrellixFinal" : Menu, rig.Runtime.ActiveSceneName);
    }

    [Fact]
    public void AnEmptySceneNameStillCountsAndGoesToTheLoaderUnchanged()
    {
        using var rig = new AppRig(knownTheme: true);
        rig.UseEdited(Menu, nameof(GoToScene), f => f["NextScene2"] = "");
        rig.Open(Menu);
        var nav = rig.Runtime.FindAll<GoToScene>().Single();
        Assert.Equal("", nav.NextScene2);

        // Called directly, not through a button, so the method itself is shown to count and to
        // pass the name on even when it is empty.
        nav.GoToNextScene2();
        rig.Settle();

        Assert.Equal(1, rig.Interactions);
        Assert.Equal("", rig.Runtime.Trace.OfKind("scene-request").Last().Text("name"));
        // The request for the empty name is traced, yet no scene replaces the menu.
        Assert.Equal(Menu, rig.Runtime.ActiveSceneName);
    }

    [Theory]
    [InlineData("optionel1", "Canvas/SafePanel/ReadTips")]
    [InlineData("optionel2", "Canvas/SafePanel/PlayGame")]
    [InlineData("optionel3", "Canvas/SafePanel/BackButton")]
    public void ThemingSkipsOneUnsetOptionAndPaintsTheRest(string unset, string skippedPath)
    {
        using var rig = new AppRig(knownTheme: true);
        // Removing the key leaves that option unset in the controller, while its button stays in
        // the scene and can still be inspected by path.
        rig.UseEdited(Menu, nameof(GoToScene), f => f.Remove(unset));
        rig.Runtime.LoadSceneNow(Menu);
        // Taken before the first frame, this is the layout's own tint, which an option skipped by
        // theming must still have afterwards.
        var laidOut = rig.Get<UiImage>(skippedPath).Tint;
        rig.Runtime.RunFrame();

        Assert.Equal(AppRig.Darker, rig.Get<Camera>("MainCamera").BackgroundColor);
        // With optionel2 unset, for example, PlayGame keeps its layout tint while ReadTips and
        // BackButton, on either side of it, turn Darker2: one gap must not end the painting early.
        foreach (var path in new[] { "Canvas/SafePanel/ReadTips", "Canvas/SafePanel/PlayGame", "Canvas/SafePanel/BackButton" })
            Assert.Equal(path == skippedPath ? laidOut : AppRig.Darker2, rig.Get<UiImage>(path).Tint);
    }

    [Fact]
    public void ThemingSkipsAnOptionWhoseObjectIsGoneAndAMissingCamera()
    {
        using var rig = new AppRig(knownTheme: true);
        // Only the controller's reference is dropped; the camera node remains, so its colour can
        // be compared before and after the frame.
        rig.UseEdited(Menu, nameof(GoToScene), f => f.Remove("Maincam"));
        rig.Runtime.LoadSceneNow(Menu);
        var camera = rig.Get<Camera>("MainCamera").BackgroundColor;
        // The image is held in a variable so that its tint can still be read once its node is
        // destroyed.
        var gone = rig.Get<UiImage>("Canvas/SafePanel/PlayGame");
        var laidOut = gone.Tint;
        gone.Node.Destroy();
        rig.Runtime.RunFrame();

        Assert.Equal(camera, rig.Get<Camera>("MainCamera").BackgroundColor);
        Assert.Equal(laidOut, gone.Tint);
        Assert.Equal(AppRig.Darker2, rig.Get<UiImage>("Canvas/SafePanel/ReadTips").Tint);
        Assert.Equal(AppRig.Darker2, rig.Get<UiImage>("Canvas/SafePanel/BackButton").Tint);
    }

    [Fact]
    public void TheThemeIsReadWhenTheScreenStarts()
    {
        using var rig = new AppRig(knownTheme: true);
        rig.Runtime.LoadSceneNow(Menu);
        var changed = new Rgba(0.9f, 0.1f, 0.1f, 1f);
        Glimmerkin.App.Loading.UIBaseColor_Darker = changed; // picked between creation and start
        rig.Runtime.RunFrame();
        Assert.Equal(changed, rig.Get<Camera>("MainCamera").BackgroundColor);
    }

    [Fact]
    public void MovesThroughMenusAndTipsShareOneCount()
    {
        using var rig = new AppRig(knownTheme: true);
        rig.Open(Menu);
        rig.Click("Canvas/SafePanel/ReadTips");     // 1
        rig.Click("Canvas/SafePanel/NextButton");   // 2
        rig.Click("Canvas/SafePanel/PrevButton");   // 3
        // Going back to the menu this way bypasses the buttons, so the count stays at 3.
        rig.Runtime.LoadScene(Menu);
        rig.Settle();
        rig.Click("Canvas/SafePanel/PlayGame");     // 4
        rig.Click("Canvas/SafePanel/PrevButton");   // the final screen's way back counts nothing
        rig.PressBack();                            // nor does the first tip's
        Assert.Equal(4, rig.Interactions);
        // Each step between tips loads KrellixGuide0 again, which gives three in a row after the
        // menu. The last entry comes from the final screen's way back; the back key on the first
        // tip adds none.
        Assert.Equal(new[] { Menu, "KrellixGuide0", "KrellixGuide0", "KrellixGuide0", Menu, "KrellixFinal", "KrellixGuide0" }, rig.SceneLoads);
    }
}
