using System.Numerics;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;
using Glimmerkin.Platform.Ui;

namespace Glimmerkin.Platform.AdNetwork;

/// <summary>
/// Draws the ad on screen full-canvas above the app and takes the pointer and the keys while
/// it shows: the button at the top right closes it (on a rewarded ad during its countdown, the
/// same button skips it); a tap anywhere else is a click on the ad; the back key closes it
/// when its close control shows.
/// </summary>
public sealed class AdOverlay : IOverlay, IOverlayInput
{
    public const int DefaultLayer = 500;
    /// <summary>The creatives under assets/ that the overlay draws.</summary>
    public const string InterstitialArtAsset = "ads/interstitial.png";
    public const string RewardedArtAsset = "ads/rewarded.png";

    private static readonly Rgba Badge = Rgba.FromBytes(255, 210, 63);
    private static readonly Rgba Panel = Rgba.FromBytes(10, 8, 30, 170);
    private static readonly Rgba ButtonShade = Rgba.FromBytes(0, 0, 0, 160);
    // Dark enough for its white label (at least 4.5 : 1); pressed, it darkens further.
    private static readonly Rgba CallToActionColor = Rgba.FromBytes(21, 128, 61);
    private static readonly Rgba PressedShade = Rgba.FromBytes(0, 0, 0, 80);
    private static readonly Rgba ProgressTrack = Rgba.FromBytes(255, 255, 255, 70);

    private readonly TestAdNetwork _network;
    private readonly Picture? _interstitialArt;
    private readonly Picture? _rewardedArt;
    private Press _press;
    // Where the pointer is while a press that began on the ad is held: the pressed control shows its press look.
    private Vector2 _pointer;

    public AdOverlay(TestAdNetwork network, Picture? interstitialArt, Picture? rewardedArt, int layer = DefaultLayer)
    {
        _network = network;
        _interstitialArt = interstitialArt;
        _rewardedArt = rewardedArt;
        Layer = layer;
    }

    /// <summary>Opens the shipped creatives; a missing or broken picture fails here, at start.</summary>
    public static AdOverlay WithShippedArt(TestAdNetwork network, string assetsFolder, float topInset = 0) =>
        new(network, Picture.Open(assetsFolder, InterstitialArtAsset), Picture.Open(assetsFolder, RewardedArtAsset)) { TopInset = topInset };

    /// <summary>The test creatives' advertisers: the store pages a tap on each ad opens.</summary>
    public const string InterstitialAdvertiser = "com.example.crystalcaverns";
    public const string RewardedAdvertiser = "com.example.starlightracers";

    /// <summary>The store link of the advertiser of an ad of <paramref name="format"/>.</summary>
    public static string AdvertiserLink(AdFormat format) =>
        "market://details?id=" + (format == AdFormat.Rewarded ? RewardedAdvertiser : InterstitialAdvertiser);

    public int Layer { get; }
    public bool IsVisible => _network.OnScreen is not null;
    /// <summary>Canvas pixels at the top that the phone's notch band covers; the ad's controls sit below them.</summary>
    public float TopInset { get; init; }

    /// <summary>Where the close (or skip) button is drawn, in canvas pixels.</summary>
    public static RectF CloseButton(AdShowing showing, Vector2 canvas, float topInset = 0) =>
        showing.CountdownRunning
            ? new RectF(canvas.X - 40 - 240, topInset + 40, 240, 104)
            : new RectF(canvas.X - 40 - 116, topInset + 40, 116, 116);

    /// <summary>The call-to-action button on the ad's copy panel; a tap on it, as anywhere off the close button, is a click on the ad.</summary>
    public static RectF CallToAction(Vector2 canvas) => new(canvas.X / 2 - 300, CopyPanel(canvas).Y + 300, 600, 128);

    private static RectF CopyPanel(Vector2 canvas) => new(60, canvas.Y - 760, canvas.X - 120, 560);

    /// <summary>The button's hit box: a little larger than the drawn button, as fingers are.</summary>
    public static RectF CloseHitBox(AdShowing showing, Vector2 canvas, float topInset = 0)
    {
        var r = CloseButton(showing, canvas, topInset);
        return new RectF(r.X - 20, r.Y - 20, r.Width + 40, r.Height + 40);
    }

    public bool HandlePointer(OverlayPointer pointer)
    {
        if (_network.OnScreen is not AdShowing showing) return false;
        var onButton = CloseHitBox(showing, pointer.Canvas, TopInset).Contains(pointer.Position);
        if (pointer.WentDown) _press = onButton ? Press.Button : Press.Picture;
        _pointer = pointer.Position;
        if (pointer.WentUp)
        {
            var press = _press;
            _press = Press.None;
            if (press == Press.Button && onButton) _network.Close();
            else if (press == Press.Picture && !onButton) _network.Click();
        }
        // The ad covers the whole screen: nothing under it gets the pointer.
        return true;
    }

    /// <summary>
    /// A tap on the close (or skip) button is a tap on that control, as the person made it (during a
    /// rewarded ad's countdown it skips); one elsewhere on the ad is "ad click".
    /// </summary>
    public ReplayStep? ReplayTap(Vector2 press, Vector2 release, Vector2 canvas)
    {
        if (_network.OnScreen is not AdShowing showing) return null;
        var box = CloseHitBox(showing, canvas, TopInset);
        var onButton = box.Contains(press);
        if (onButton != box.Contains(release)) return null;
        return onButton ? new ReplayStep(["tap", "ad/close"], TapStep.Frames) : new ReplayStep(["ad", "click"], 0);
    }

    /// <summary>
    /// A full-screen ad takes every key. The back key closes it once its close control shows
    /// (an interstitial at once, a rewarded ad after its reward); during a rewarded ad's
    /// countdown it is ignored, as on a phone.
    /// </summary>
    public bool HandleKeys(IReadOnlyList<InputEvent> keys)
    {
        if (_network.OnScreen is not AdShowing showing) return false;
        if (keys.Any(k => k is { Kind: InputEventKind.KeyDown, Key: Key.Escape }) && !showing.CountdownRunning) _network.Close();
        return true;
    }

    /// <summary>For the keyboard: the close (or skip) button first, where the focus starts, then the call to action.</summary>
    public IReadOnlyList<OverlayControl> Controls(Vector2 canvas)
    {
        if (_network.OnScreen is not AdShowing showing) return [];
        var close = CloseButton(showing, canvas, TopInset);
        var cta = CallToAction(canvas);
        return
        [
            new OverlayControl(showing.CountdownRunning ? "Skip" : "Close", "ad/close", close, close.Height / 2, () => _network.Close(), IsMain: true),
            new OverlayControl(CallToActionText(showing), "ad/open", cta, cta.Height / 2, () => _network.Click()),
        ];
    }

    private static string CallToActionText(AdShowing showing) => showing.Format == AdFormat.Rewarded ? "GET IT NOW" : "PLAY FREE";

    public void Draw(IRenderer renderer, FrameClock clock)
    {
        if (_network.OnScreen is not AdShowing showing) return;
        var size = renderer.CanvasSize;
        var full = new RectF(0, 0, size.X, size.Y);
        var rewarded = showing.Format == AdFormat.Rewarded;

        renderer.FillRect(full, Rgba.Black);
        if ((rewarded ? _rewardedArt : _interstitialArt) is Picture art)
            renderer.DrawPicture(art, full, Rgba.White);

        // Badge, top left: as wide as its text needs at the phone's font size.
        var badgeText = renderer.MeasureText("TEST AD", 44);
        var badge = new RectF(40, TopInset + 48, Math.Clamp(badgeText.X + 64, 230, size.X / 2 - 60), Math.Max(88, badgeText.Y + 28));
        renderer.FillRect(badge, Badge, 18);
        TextInBox.Centered(renderer, "TEST AD", badge, 44, Rgba.Black, 24);

        // The copy on a panel in the lower part of the picture: the call to action stays where it is,
        // the subline (wrapped) and the title stack above it and the panel grows up to hold them.
        var cta = CallToAction(size);
        var copyWidth = size.X - 120 - 80;
        var subline = !rewarded ? "Dig deep. Shine bright."
            : showing.CountdownRunning ? $"Reward in {Math.Ceiling(showing.SecondsLeft(clock.Time)):0} s"
            : "Reward earned! Close the ad to go on.";
        var sublines = TextLayout.Lines(subline, 48, copyWidth, wrap: true, renderer.MeasureText);
        var sublineStep = renderer.MeasureText("Ag", 48).Y * 1.2f;
        var title = rewarded ? "Starlight Racers" : "Crystal Caverns";
        var titleHeight = Math.Max(100, renderer.MeasureText(title, 88).Y + 12);
        var sublineTop = cta.Y - 60 - sublines.Count * sublineStep;
        var titleTop = sublineTop - 20 - titleHeight;
        var panel = CopyPanel(size);
        var top = Math.Min(panel.Y, titleTop - 40);
        panel = new RectF(panel.X, top, panel.Width, panel.Bottom - top);
        renderer.FillRect(panel, Panel, 44);
        TextInBox.Centered(renderer, title, new RectF(panel.X, titleTop, panel.Width, titleHeight), 88, Rgba.White, 40);
        for (var i = 0; i < sublines.Count; i++)
            TextInBox.Centered(renderer, sublines[i], new RectF(panel.X, sublineTop + i * sublineStep, panel.Width, sublineStep), 48, Rgba.White, 40);
        var ctaPressed = _press == Press.Picture && cta.Contains(_pointer);
        var face = ctaPressed ? Inset(cta, 6) : cta;
        renderer.FillRect(face, CallToActionColor, face.Height / 2);
        if (ctaPressed) renderer.FillRect(face, PressedShade, face.Height / 2);
        TextInBox.Centered(renderer, CallToActionText(showing), face, 60, Rgba.White, 48);

        if (rewarded && showing.CountdownSeconds > 0)
        {
            var track = new RectF(40, Math.Max(TopInset + 168, badge.Bottom + 24), size.X - 80, 16);
            renderer.FillRect(track, ProgressTrack, 8);
            var done = showing.CountdownRunning
                ? (float)Math.Clamp((clock.Time - showing.DisplayedAt) / showing.CountdownSeconds, 0, 1)
                : 1f;
            if (done > 0) renderer.FillRect(track with { Width = track.Width * done }, Badge, 8);
        }

        var button = CloseButton(showing, size, TopInset);
        if (_press == Press.Button && CloseHitBox(showing, size, TopInset).Contains(_pointer)) button = Inset(button, 4);
        renderer.FillRect(button, ButtonShade, button.Height / 2);
        renderer.StrokeRect(button, Rgba.White.WithAlpha(0.8f), 4, button.Height / 2);
        TextInBox.Centered(renderer, showing.CountdownRunning ? "Skip" : "X", button, showing.CountdownRunning ? 52 : 64, Rgba.White, 20);
    }

    private static RectF Inset(RectF r, float by) => new(r.X + by, r.Y + by, r.Width - 2 * by, r.Height - 2 * by);

    private enum Press { None, Button, Picture }
}
