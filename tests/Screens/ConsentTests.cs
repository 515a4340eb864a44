/*
 * Drives the consent screen through a full app rig: accepting stores a flag and moves on to the
 * guide, the theme is painted at creation, and the Android back key changes nothing. Each test
 * builds its own rig and disposes of it when its scope ends. The class belongs to the AppStatics
 * collection, whose classes xUnit runs one after another.
 */
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Ui;
using Glimmerkin.Screens;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Screens;

[Collection("AppStatics")]
public class ConsentTests
{
    private const string Consent = "GdprUpdated";

    [Fact]
    public void AcceptingIsRememberedForGoodAndOpensTheGuideWithoutAnAdvertReady()
    {
        using var data = new TempFolder("glimmerkin-consent-");
        using (var first = new AppRig(dataFolder: data.Root, knownTheme: true))
        {
            first.Open(Consent);
            Assert.Equal(0, first.Runtime.Store.GetInt("GDPRKEYBEN"));

            first.Click("Canvas/SafePanel/AcceptButton");

            Assert.Equal(1, first.Runtime.Store.GetInt("GDPRKEYBEN"));
            Assert.Equal("KrellixGuide0", first.Runtime.ActiveSceneName);
            // The key is written before the scene is asked for.
            var order = first.Runtime.Trace.Events.Where(e => e.Kind is "pref" or "scene-request").Select(e => e.Kind);
            Assert.Equal(new[] { "pref", "scene-request" }, order);
        }
        // A new rig over the same folder, opened after the first is disposed of, shows that the
        // flag outlives the run that wrote it.
        using var second = new AppRig(dataFolder: data.Root, knownTheme: true);
        Assert.Equal(1, second.Runtime.Store.GetInt("GDPRKEYBEN"));
    }

    [Theory]
    [InlineData("Maincam")]
    [InlineData("button")]
    [InlineData("backgroundtext")]
    public void ThemingAtCreationSkipsOneUnsetElement(string unset)
    {
        using var rig = new AppRig(knownTheme: true);
        rig.UseEdited(Consent, nameof(GdprUpdated), f => f.Remove(unset));

        rig.Runtime.LoadSceneNow(Consent); // created, not yet started: the theme is already on

        var camera = rig.Get<Camera>("MainCamera").BackgroundColor;
        // Each check holds in both directions: the element whose field was removed must differ
        // from the theme colour, the others must have it. For "button" the camera line compares
        // false with false.
        Assert.Equal(unset == "Maincam", camera != AppRig.Darker);
        Assert.Equal(unset == "button", rig.Get<UiImage>("Canvas/SafePanel/AcceptButton").Tint != AppRig.Darker2);
        Assert.Equal(unset == "backgroundtext", rig.Get<UiImage>("Canvas/SafePanel/Notice").Tint != AppRig.Darker2);
    }

    [Fact]
    public void TheBackKeyDoesNothingOnTheConsentScreen()
    {
        using var rig = new AppRig(RunPlatform.Android, knownTheme: true);
        rig.Open(Consent);
        rig.PressBack();
        Assert.Equal(Consent, rig.Runtime.ActiveSceneName);
        Assert.Empty(rig.SceneRequests);
        Assert.Equal(0, rig.Interactions);
    }
}
