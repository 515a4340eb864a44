using System.Numerics;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;
using Glimmerkin.Platform.Ui;

namespace Glimmerkin.Platform.Device;

/// <summary>
/// Draws the other app in front of ours as a full-window screen (above ads) and takes all input
/// while one is: the back key and the "Back" control leave it. The share sheet is drawn as a
/// sheet over our dimmed app: a tap on a target picks it; its close control, a tap above the
/// sheet or the back key cancel it. A full-window app keeps its bar's controls below
/// <paramref name="topInset"/> (canvas pixels the phone's notch band covers) and its page's
/// controls above <paramref name="bottomInset"/> (the gesture bar). Its page has controls of its
/// own: the store page's Open or Install, a shared text's Send or Save.
/// </summary>
public sealed class AppScreensOverlay(PhoneActivities activities, float topInset = 0, float bottomInset = 0) : IOverlay, IOverlayInput
{
    public const int DefaultLayer = 800;
    private const float BodySize = AppPagePainter.BodySize;
    private const float BodyLine = AppPagePainter.BodyLine;
    private const float RowHeight = 170f;
    private const float RowGap = 40f;
    private const float SheetHead = 230f;

    private static readonly Rgba Page = AppPagePainter.Page;
    private static readonly Rgba Ink = AppPagePainter.Ink;
    private static readonly Rgba Dim = Rgba.FromBytes(0, 0, 0, 140);
    private static readonly Rgba Shade = AppPagePainter.Shade;

    private object? _pressed;
    // The control a press on a full-window app went down on, while the pointer is still over it (its press look).
    private string? _pressedLook;

    public int Layer => DefaultLayer;
    public bool IsVisible => activities.Front is not null;

    /// <summary>The "Back" control of a full-window app, in canvas pixels.</summary>
    public static RectF BackControl(float topInset = 0) => AppPageLayout.Back(topInset);

    /// <summary>The share sheet, from its top to the bottom of the canvas.</summary>
    public static RectF Sheet(AppScreen chooser, Vector2 canvas)
    {
        var rows = Math.Max(1, Math.Max(chooser.Targets.Count, chooser.Lines.Count));
        var height = Math.Min(canvas.Y - 200, SheetHead + rows * RowHeight + 80);
        return new RectF(0, canvas.Y - height, canvas.X, height);
    }

    /// <summary>The close control in the share sheet's head.</summary>
    public static RectF SheetClose(AppScreen chooser, Vector2 canvas)
    {
        var sheet = Sheet(chooser, canvas);
        return new RectF(sheet.Right - 40 - 130, sheet.Y + 50, 130, 110);
    }

    /// <summary>The row of target <paramref name="index"/> in the share sheet.</summary>
    public static RectF TargetRow(AppScreen chooser, int index, Vector2 canvas)
    {
        var sheet = Sheet(chooser, canvas);
        // Rows keep the focus ring round one clear of the next.
        return new RectF(40, sheet.Y + SheetHead + index * RowHeight, canvas.X - 80, RowHeight - RowGap);
    }

    public bool HandleKeys(IReadOnlyList<InputEvent> keys)
    {
        if (activities.Front is null) return false;
        if (keys.Any(k => k is { Kind: InputEventKind.KeyDown, Key: Key.Escape })) activities.Back();
        return true;
    }

    /// <summary>
    /// For the keyboard: a full-window app's "< Back" (where the focus starts), then its page's
    /// controls; the share sheet's close control and then its targets, the focus starting on the
    /// first target.
    /// </summary>
    public IReadOnlyList<OverlayControl> Controls(Vector2 canvas)
    {
        if (activities.Front is not { } front) return [];
        if (!front.IsChooser) return AppControls(front, canvas);
        var close = SheetClose(front, canvas);
        var controls = new List<OverlayControl> { new("X", $"{front.Package}/close", close, close.Height / 2, () => Act(front, "cancel")) };
        for (var i = 0; i < front.Targets.Count; i++)
        {
            var target = front.Targets[i];
            controls.Add(new OverlayControl(target.Label, $"{front.Package}/{target.Package}", TargetRow(front, i, canvas), 28, () => Act(front, target), IsMain: i == 0));
        }
        return controls;
    }

    /// <summary>The controls of a full-window app, in ring order: "< Back", then its page's (store button, send).</summary>
    public IReadOnlyList<OverlayControl> AppControls(AppScreen front, Vector2 canvas)
    {
        var back = BackControl(topInset);
        var controls = new List<OverlayControl> { new("< Back", Path(front, "back"), back, back.Height / 2, () => Act(front, "back"), IsMain: true) };
        switch (front.Look)
        {
            case AppLook.StorePage:
                var button = AppPageLayout.StoreButton(canvas, topInset);
                var open = front.Installed;
                controls.Add(new OverlayControl(open ? "Open" : "Install", Path(front, open ? "open" : "install"), button, button.Height / 2,
                    () => activities.PressStoreButton(front)));
                break;
            case AppLook.Message or AppLook.Mail or AppLook.Note:
                var send = front.Look == AppLook.Message ? AppPageLayout.MessageSend(canvas, bottomInset) : AppPageLayout.BarAction(canvas, topInset);
                controls.Add(new OverlayControl(front.Look == AppLook.Note ? "Save" : "Send", Path(front, "send"), send, send.Height / 2,
                    () => activities.SendShared(front)));
                break;
        }
        return controls;
    }

    private static string Path(AppScreen front, string control) => $"app/{front.Package}/{control}";

    public bool HandlePointer(OverlayPointer pointer)
    {
        if (activities.Front is not { } front) return false;
        var under = Under(front, pointer.Position, pointer.Canvas);
        if (pointer.WentDown) _pressed = under;
        _pressedLook = _pressed is OverlayControl held && under is OverlayControl over && held.Path == over.Path ? held.Path[(held.Path.LastIndexOf('/') + 1)..] : null;
        if (pointer.WentUp)
        {
            var pressed = _pressed;
            _pressed = null;
            _pressedLook = null;
            if (pressed is OverlayControl control && under is OverlayControl same && control.Path == same.Path) control.Press();
            else if (pressed is not null && pressed is not OverlayControl && Equals(pressed, under)) Act(front, under!);
        }
        // The other app covers ours: nothing below gets the pointer.
        return true;
    }

    /// <summary>
    /// A tap on a share target is "pick LABEL"; on "< Back", the sheet's close control or above the
    /// sheet, the back key, which does the same; on another control (the store's Install, a shared
    /// text's Send) a tap on that control by its path.
    /// </summary>
    public ReplayStep? ReplayTap(Vector2 press, Vector2 release, Vector2 canvas)
    {
        if (activities.Front is not { } front) return null;
        var pressed = Under(front, press, canvas);
        var under = Under(front, release, canvas);
        switch (pressed)
        {
            case OverlayControl control when under is OverlayControl same && same.Path == control.Path:
                return control.Path == Path(front, "back") ? BackKey : new ReplayStep(["tap", control.Path], TapStep.Frames);
            case InstalledApp target when Equals(target, under):
                return new ReplayStep(["pick", target.Label], TapStep.Frames);
            case string when Equals(pressed, under):
                return BackKey;
            default:
                return null;
        }
    }

    private static readonly ReplayStep BackKey = new(["back"], CoreCommands.KeyFrames);

    /// <summary>What a press at <paramref name="at"/> is on: a full-window app's control; on the share sheet "cancel" or a target; or null.</summary>
    private object? Under(AppScreen front, Vector2 at, Vector2 canvas)
    {
        if (!front.IsChooser) return AppControls(front, canvas).FirstOrDefault(c => c.Bounds.Contains(at));
        if (SheetClose(front, canvas).Contains(at) || at.Y < Sheet(front, canvas).Y) return "cancel";
        for (var i = 0; i < front.Targets.Count; i++)
            if (TargetRow(front, i, canvas).Contains(at)) return front.Targets[i];
        return null;
    }

    private void Act(AppScreen front, object what)
    {
        if (what is InstalledApp target) activities.Pick(target);
        else if (activities.Front == front) activities.Back();
    }

    public void Draw(IRenderer renderer, FrameClock clock)
    {
        var canvas = renderer.CanvasSize;
        // Lower apps first: a share target opened over another app hides it.
        foreach (var screen in activities.Stack.ToArray())
        {
            if (screen.IsChooser) DrawSheet(renderer, screen, canvas);
            else DrawApp(renderer, screen, canvas, clock.Time);
        }
    }

    private void DrawApp(IRenderer renderer, AppScreen screen, Vector2 canvas, double now) =>
        AppPagePainter.Draw(renderer, screen, canvas, topInset, bottomInset, now, screen == activities.Front ? _pressedLook : null);

    private static void DrawSheet(IRenderer renderer, AppScreen chooser, Vector2 canvas)
    {
        renderer.FillRect(new RectF(0, 0, canvas.X, canvas.Y), Dim);
        var sheet = Sheet(chooser, canvas);
        // The rounding below the canvas edge is cut off, which leaves only the top corners round.
        renderer.FillRect(sheet with { Height = sheet.Height + 60 }, Page, 56);
        renderer.FillRect(new RectF(canvas.X / 2 - 70, sheet.Y + 22, 140, 12), Shade, 6);
        var close = SheetClose(chooser, canvas);
        TextInBox.Line(renderer, chooser.Title, new Vector2(60, close.Y), close.X - 40 - 60, 60, Ink, close.Height);
        renderer.FillRect(close, Shade, close.Height / 2);
        TextInBox.Centered(renderer, "X", close, 56, Ink, 16);

        for (var i = 0; i < chooser.Targets.Count; i++)
        {
            var row = TargetRow(chooser, i, canvas);
            var target = chooser.Targets[i];
            renderer.FillRect(row, Rgba.FromBytes(236, 234, 242), 28);
            var icon = new RectF(row.X + 28, row.Y + (row.Height - 104) / 2, 104, 104);
            renderer.FillRect(icon, IconColor(target), 52);
            TextInBox.Centered(renderer, target.Label[..1].ToUpperInvariant(), icon, 56, Rgba.White, 8);
            TextInBox.Line(renderer, target.Label, new Vector2(icon.Right + 40, row.Y), row.Right - 28 - icon.Right - 40, 52, Ink, row.Height);
        }
        var y = sheet.Y + SheetHead + 20;
        foreach (var line in chooser.Lines.SelectMany(l => OverlayText.Wrap(renderer, l, BodySize, canvas.X - 120)))
        {
            if (y + BodyLine > canvas.Y) break;
            renderer.DrawTextLine(line, new Vector2(60, y), BodySize, Ink);
            y += BodyLine;
        }
    }

    // Dark enough for the white letter on it.
    private static Rgba IconColor(InstalledApp app) => app.Kind == AppKind.Clipboard
        ? Rgba.FromBytes(69, 90, 100)
        : AppPagePainter.TileColor(app.Label);
}
