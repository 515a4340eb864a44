using System.Numerics;
using Glimmerkin.Platform.AdNetwork;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;
using Glimmerkin.Platform.Ui;

namespace Glimmerkin.Tests.AdNetwork;

public class AdOverlayTests
{
    private static readonly Vector2 Canvas = new(1080, 1920);

    [Fact]
    public void TappingThePictureClicksAndTappingTheCloseButtonHides()
    {
        using var rig = new AdRig(routePointer: true);
        var showing = rig.ShowOnScreen(AdFormat.Interstitial);

        rig.Tap(new Vector2(540, 900));
        rig.Runtime.RunFrame();
        Assert.Same(showing, rig.Ads.OnScreen);

        // The hit box is larger than the drawn button: a tap just outside the drawing still closes.
        var button = AdOverlay.CloseButton(showing, Canvas);
        rig.Tap(new Vector2(button.X - 10, button.Y + button.Height / 2));
        Assert.Null(rig.Ads.OnScreen);
        rig.Runtime.RunFrame();
        Assert.Equal(["interstitial:displayed", "interstitial:clicked", "interstitial:hidden"], rig.Names);
    }

    [Fact]
    public void ThePointerGoesToTheAdOnlyWhileItShowsAndAPressMustStartOnTheButton()
    {
        using var rig = new AdRig(routePointer: true);
        var move = new OverlayPointer(InputEventKind.PointerMove, new Vector2(540, 900), Canvas);
        Assert.False(rig.Overlay.HandlePointer(move));
        var button = AdOverlay.CloseButton(rig.ShowOnScreen(AdFormat.Interstitial), Canvas);
        Assert.True(rig.Overlay.HandlePointer(move));

        rig.Runtime.Input.QueuePointerDown(new Vector2(540, 900));
        rig.Runtime.RunFrame();
        rig.Runtime.Input.QueuePointerUp(button.Center);
        rig.Runtime.RunFor(0.2);

        Assert.NotNull(rig.Ads.OnScreen);
        Assert.Equal(["interstitial:displayed"], rig.Names);
    }

    [Fact]
    public void RewardedButtonSkipsDuringTheCountdownThenCloses()
    {
        using var rig = new AdRig(routePointer: true);
        var showing = rig.ShowOnScreen(AdFormat.Rewarded);
        rig.Runtime.RunFor(1);
        rig.Tap(AdOverlay.CloseButton(showing, Canvas).Center);
        rig.Runtime.RunFor(rig.Ads.Profile.CountdownSeconds);
        Assert.Equal(["rewarded:displayed", "rewarded:revenue-paid", "rewarded:hidden"], rig.Names);

        showing = rig.ShowOnScreen(AdFormat.Rewarded);
        rig.Runtime.RunFor(rig.Ads.Profile.CountdownSeconds + 0.5);
        Assert.False(showing.CountdownRunning);
        rig.Tap(AdOverlay.CloseButton(showing, Canvas).Center);
        rig.Runtime.RunFrame();
        Assert.Equal(["rewarded:displayed", "rewarded:revenue-paid", "rewarded:reward", "rewarded:hidden"], rig.Names);
    }

    [Fact]
    public void DrawsTheCreativeBadgeCountdownAndThenTheCloseButton()
    {
        using var rig = new AdRig();
        var renderer = new RecordingRenderer();
        rig.ShowOnScreen(AdFormat.Rewarded);
        rig.Runtime.RunFor(1.5);

        rig.Host.Overlays.Draw(renderer, rig.Runtime.Clock);
        Assert.Equal([AdOverlay.RewardedArtAsset], renderer.Pictures);
        Assert.Contains("TEST AD", renderer.Texts);
        Assert.Contains("Reward in 4 s", renderer.Texts);
        Assert.Contains("Skip", renderer.Texts);

        rig.Runtime.RunFor(4);
        renderer.Clear();
        rig.Host.Overlays.Draw(renderer, rig.Runtime.Clock);
        Assert.Contains("X", renderer.Texts);
        Assert.DoesNotContain("Skip", renderer.Texts);

        rig.Ads.Close();
        renderer.Clear();
        rig.Host.Overlays.Draw(renderer, rig.Runtime.Clock);
        Assert.Empty(renderer.Texts);
    }

    private sealed class RecordingRenderer : IRenderer
    {
        public List<string> Texts { get; } = new();
        public List<string> Pictures { get; } = new();
        public Vector2 CanvasSize => Canvas;
        public void Clear() { Texts.Clear(); Pictures.Clear(); }
        public void BeginFrame(Rgba background) { }
        public void EndFrame() { }
        public void FillRect(RectF rect, Rgba color, float cornerRadius = 0) { }
        public void StrokeRect(RectF rect, Rgba color, float thickness, float cornerRadius = 0) { }
        public void DrawPicture(Picture picture, RectF rect, Rgba tint, float cornerRadius = 0) => Pictures.Add(picture.AssetName);
        public void DrawTextLine(string text, Vector2 position, float size, Rgba color) => Texts.Add(text);
        public Vector2 MeasureText(string text, float size) => new(text.Length * size / 2, size);
        public void PushClip(RectF rect) { }
        public void PopClip() { }
    }
}
