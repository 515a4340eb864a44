using System.Numerics;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;

namespace Glimmerkin.Platform.Ui;

/// <summary>
/// Draws the node tree in hierarchy order (parents under children, earlier siblings under later
/// ones). An inactive node hides its subtree; a scroll view's viewport clips its subtree.
/// </summary>
internal sealed class UiPainter
{
    private static readonly Rgba ShadowColor = new(0f, 0f, 0f, 0.07f);

    /// <summary>The level at which a text reads as meant, the accessibility guidelines' level for body text.</summary>
    internal const double ReadableContrast = 4.5;

    // What this frame has drawn so far, for the texts whose ink follows what lies behind them;
    // made at the first paint (a run without a window never paints).
    private Backdrop? _backdrop;

    public void Paint(UiSystem ui, IRenderer renderer, Rgba background)
    {
        var backdrop = _backdrop ??= new Backdrop();
        backdrop.Begin(background);
        var recorder = renderer as DrawingRecorder;
        var clips = ui.ClipNodes();
        var shadedBy = ui.ShadedImages();
        var measure = ui.MeasureFunc(renderer);
        var canvas = new RectF(0, 0, renderer.CanvasSize.X, renderer.CanvasSize.Y);
        var roots = ui.DrawOrder();
        for (var i = 0; i < roots.Count; i++) Draw(roots[i], canvas, Rgba.White, canvas);

        // visible: the part of the canvas not clipped away; what lies wholly outside it is not sent.
        void Draw(SceneNode node, RectF parent, Rgba dim, RectF visible)
        {
            if (!node.IsAlive || !node.ActiveSelf) return;
            var rect = UiLayout.Place(parent, node.Find<RectBox>());
            if (node.Find<UiButton>() is { Enabled: true, Interactable: false } disabled) dim = Multiply(dim, disabled.DisabledShade.Factors);
            var behaviors = node.Behaviors;
            for (var i = 0; i < behaviors.Count; i++)
            {
                var b = behaviors[i];
                if (!b.Enabled) continue;
                if (b is UiImage image)
                {
                    if (Overlaps(Grow(rect, image.Elevation), visible))
                        DrawImage(renderer, backdrop, image, rect, Multiply(dim, ShadeOf(image, shadedBy)));
                }
                else if (b is UiText text)
                {
                    recorder?.BeginElement(node.Path, dim != Rgba.White);
                    DrawText(renderer, backdrop, text, rect, dim, measure, visible);
                    recorder?.EndElement();
                }
            }
            var clip = clips.Contains(node);
            if (clip)
            {
                renderer.PushClip(rect);
                backdrop.PushClip(rect);
            }
            // Drawing changes no tree: the children can be walked as they are.
            var children = node.Children;
            for (var i = 0; i < children.Count; i++) Draw(children[i], rect, dim, clip ? visible.Intersect(rect) : visible);
            if (clip)
            {
                renderer.PopClip();
                backdrop.PopClip();
            }
        }
    }

    /// <summary>The state shade of the last active button that shades <paramref name="image"/>; white when none does.</summary>
    private static Rgba ShadeOf(UiImage image, Dictionary<UiImage, UiButton[]> shadedBy)
    {
        if (!shadedBy.TryGetValue(image, out var buttons)) return Rgba.White;
        var shade = Rgba.White;
        foreach (var b in buttons)
            if (b.IsActiveAndEnabled) shade = b.StateShade.Factors;
        return shade;
    }

    private static bool Overlaps(RectF a, RectF b) =>
        a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    private static RectF Grow(RectF r, float by) => new(r.X - by, r.Y - by, r.Width + 2f * by, r.Height + 2f * by);

    internal static Rgba Multiply(Rgba a, Rgba b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    private static void DrawImage(IRenderer renderer, Backdrop backdrop, UiImage image, RectF rect, Rgba shade)
    {
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        var tint = Multiply(image.Tint, shade);
        if (tint.A <= 0f) return;
        if (image.Elevation > 0f) DrawShadow(renderer, rect, image.Elevation, image.CornerRadius, ShadowColor.A * tint.A);
        if (image.Picture is { } picture)
        {
            var target = image.PreserveAspect ? Fit(rect, picture.Width, picture.Height) : rect;
            renderer.DrawPicture(picture, target, tint, image.CornerRadius);
            backdrop.Picture(target, tint, image.CornerRadius);
        }
        else
        {
            if (image.MinContrast > 0) tint = ShapeInk(tint, rect, image.MinContrast, backdrop);
            renderer.FillRect(rect, tint, image.CornerRadius);
            backdrop.Fill(rect, tint, image.CornerRadius);
        }
    }

    private static readonly Rgba ShapeDarkInk = new(27 / 255f, 21 / 255f, 48 / 255f, 1f);

    /// <summary>The colour a shape is filled with to stand out by <paramref name="min"/> from what lies behind it (see <see cref="UiImage.MinContrast"/>).</summary>
    private static Rgba ShapeInk(Rgba tint, RectF rect, double min, Backdrop backdrop)
    {
        var best = tint;
        var bestRatio = backdrop.WorstUnder(rect, tint).Ratio;
        if (bestRatio >= min) return tint;
        var alpha = tint.A;
        foreach (var ink in (ReadOnlySpan<Rgba>)[ShapeDarkInk.WithAlpha(alpha), Rgba.White.WithAlpha(alpha), Rgba.Black.WithAlpha(alpha), ShapeDarkInk, Rgba.White, Rgba.Black])
        {
            var ratio = backdrop.WorstUnder(rect, ink).Ratio;
            if (ratio >= min) return ink;
            if (ratio > bestRatio) (best, bestRatio) = (ink, ratio);
        }
        return best;
    }

    /// <summary>
    /// A soft shadow below a panel: three faint layers, each wider than the one before, centred half
    /// the elevation below the panel. Where layers overlap their alphas add up; rather than blend
    /// the same pixel up to three times, each band is filled once with what its layers add up to:
    /// the outer two bands as thin rings (each layer's edge lies a sixth of the elevation outside
    /// the next one's, with a radius that much larger), the innermost layer as a ring as wide as
    /// it shows below and beside the panel (whole, under a small panel).
    /// </summary>
    internal static void DrawShadow(IRenderer renderer, RectF rect, float elevation, float cornerRadius, float alpha)
    {
        if (alpha <= 0f) return;
        for (var i = 3; i >= 1; i--)
        {
            var layer = ShadowLayer(rect, elevation, i);
            var radius = cornerRadius + elevation * i / 6f;
            // A pixel under k of the layers shows 1 - (1 - a)^k of the shadow.
            var color = ShadowColor.WithAlpha(1f - MathF.Pow(1f - alpha, 4 - i));
            var band = i > 1 ? elevation / 6f : elevation / 3f + elevation / 2f + cornerRadius;
            // A ring as wide as half the layer would be the whole layer: the innermost of a small panel is filled.
            if (band * 2f >= MathF.Min(layer.Width, layer.Height)) renderer.FillRect(layer, color, radius);
            else renderer.StrokeRect(layer, color, band, radius);
        }
    }

    /// <summary>Shadow layer <paramref name="i"/> (1 to 3): grown by i/3 of the elevation, centred half the elevation below the panel.</summary>
    private static RectF ShadowLayer(RectF rect, float elevation, int i)
    {
        var grow = elevation * i / 3f;
        return new RectF(rect.X - grow / 2f, rect.Y + elevation / 2f - grow / 2f, rect.Width + grow, rect.Height + grow);
    }

    /// <summary>The largest rectangle of the picture's proportions centred in <paramref name="rect"/>.</summary>
    internal static RectF Fit(RectF rect, int width, int height)
    {
        if (width <= 0 || height <= 0) return rect;
        var scale = MathF.Min(rect.Width / width, rect.Height / height);
        var w = width * scale;
        var h = height * scale;
        return new RectF(rect.X + (rect.Width - w) / 2f, rect.Y + (rect.Height - h) / 2f, w, h);
    }

    private static void DrawText(IRenderer renderer, Backdrop backdrop, UiText text, RectF rect, Rgba dim, Func<string, float, Vector2> measure, RectF visible)
    {
        if (text.Text.Length == 0 || text.Color.A <= 0f || dim.A <= 0f) return;
        var lines = LinesOf(text, rect.Width - 2f * text.Margin, measure);
        if (text.Clip)
        {
            renderer.PushClip(rect);
            backdrop.PushClip(rect);
        }
        var lineHeight = text.DrawnSize * text.LineSpacing;
        var shown = new List<(string Line, Vector2 At)>();
        foreach (var (line, at) in TextLayout.Place(lines, text, rect, measure))
            if (line.Length > 0 && at.Y + lineHeight > visible.Y && at.Y < visible.Bottom)
                shown.Add((line, at));
        var color = Multiply(InkOf(text, shown, backdrop, measure), dim);
        foreach (var (line, at) in shown)
            renderer.DrawTextLine(line, at, text.DrawnSize, color);
        if (text.Clip)
        {
            renderer.PopClip();
            backdrop.PopClip();
        }
    }

    /// <summary>
    /// The ink a text is drawn with: its own colour, unless it follows what lies behind it
    /// (<see cref="UiText.AutoInk"/>) and does not read there. Then the first of its dark ink, plain
    /// white and plain black (at its own alpha, then opaque) that reads; when none does, the one
    /// that reads best where it reads worst.
    /// </summary>
    private static Rgba InkOf(UiText text, List<(string Line, Vector2 At)> shown, Backdrop backdrop, Func<string, float, Vector2> measure)
    {
        if (!text.AutoInk || shown.Count == 0) return text.Color;
        var best = text.Color;
        var bestRatio = Worst(best);
        if (bestRatio >= ReadableContrast) return best;
        var alpha = text.Color.A;
        foreach (var ink in (ReadOnlySpan<Rgba>)[text.DarkInk.WithAlpha(text.DarkInk.A * alpha), Rgba.White.WithAlpha(alpha), Rgba.Black.WithAlpha(alpha), Rgba.White, Rgba.Black])
        {
            var ratio = Worst(ink);
            if (ratio >= ReadableContrast) return ink;
            if (ratio > bestRatio) (best, bestRatio) = (ink, ratio);
        }
        return best;

        double Worst(Rgba ink)
        {
            var worst = double.MaxValue;
            foreach (var (line, at) in shown)
            {
                var box = backdrop.Visible(new RectF(at.X, at.Y, measure(line, text.DrawnSize).X, text.DrawnSize));
                if (box.Width > 0f && box.Height > 0f) worst = Math.Min(worst, backdrop.WorstUnder(box, ink).Ratio);
            }
            return worst;
        }
    }

    /// <summary>The text's lines at <paramref name="width"/>, remembered while text, size and width stay the same.</summary>
    internal static IReadOnlyList<string> LinesOf(UiText text, float width, Func<string, float, Vector2> measure)
    {
        var size = text.DrawnSize;
        var key = (text.Text, size, width, text.Wrap, measure.Target);
        if (text.CachedLines is { } cached && text.CacheKey == key) return cached;
        var lines = TextLayout.Lines(text.Text, size, width, text.Wrap, measure);
        text.CacheKey = key;
        text.CachedLines = lines;
        return lines;
    }
}
