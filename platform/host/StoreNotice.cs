using System.Numerics;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;

namespace Glimmerkin.Platform.Host;

/// <summary>
/// Tells the user, once a run, in a toast near the bottom of the screen, that the store could
/// not be written and settings will not outlast the run. A toast covers nothing: the app keeps
/// its pointer while it shows.
/// </summary>
internal sealed class StoreNotice : IOverlay
{
    public static readonly string[] Lines = ["Settings cannot be saved on this device.", "They will not be kept after the app closes."];
    public const double ShowSeconds = 3.5;

    private const float TextSize = 40f;
    private const float Padding = 36f;
    private static readonly Rgba Panel = Rgba.FromBytes(0x32, 0x32, 0x32, 0xE6);
    private static readonly Rgba Ink = Rgba.White;

    private readonly FrameClock _clock;
    private double _until = double.NegativeInfinity;

    private StoreNotice(FrameClock clock) { _clock = clock; }

    /// <summary>Shows the toast when the run's store first fails to save, or at once if it already has.</summary>
    public static void Attach(Runtime runtime, OverlayStack overlays)
    {
        var notice = new StoreNotice(runtime.Clock);
        overlays.Add(notice);
        var shown = false;
        void Show()
        {
            if (shown) return;
            shown = true;
            notice._until = runtime.Clock.Time + ShowSeconds;
            runtime.Trace.Emit("toast", ("text", string.Join(" ", Lines)));
        }
        runtime.Store.SavingFailed += Show;
        if (runtime.Store.InMemoryOnly) Show();
    }

    public int Layer => 1000;
    public bool IsVisible => _clock.Time < _until;
    public bool CoversApp => false;

    public bool HandlePointer(InputState input, IRenderer renderer) => false;

    public void Draw(IRenderer renderer, FrameClock clock)
    {
        var canvas = renderer.CanvasSize;
        var width = Lines.Max(l => renderer.MeasureText(l, TextSize).X) + 2 * Padding;
        var lineHeight = TextSize * 1.3f;
        var height = Lines.Length * lineHeight + 2 * Padding - (lineHeight - TextSize);
        var box = new RectF((canvas.X - width) / 2, canvas.Y * 0.82f - height / 2, width, height);
        renderer.FillRect(box, Panel, cornerRadius: height / 2.5f);
        for (var i = 0; i < Lines.Length; i++)
        {
            var size = renderer.MeasureText(Lines[i], TextSize);
            renderer.DrawTextLine(Lines[i], new Vector2((canvas.X - size.X) / 2, box.Y + Padding + i * lineHeight), TextSize, Ink);
        }
    }
}
