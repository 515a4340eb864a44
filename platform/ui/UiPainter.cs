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

    public void Paint(UiSystem ui, IRenderer renderer)
    {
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
            if (node.Find<UiButton>() is { Enabled: true, Interactable: false } disabled) dim = Multiply(dim, disabled.DisabledShade);
            var behaviors = node.Behaviors;
            for (var i = 0; i < behaviors.Count; i++)
            {
                var b = behaviors[i];
                if (!b.Enabled) continue;
                if (b is UiImage image)
                {
                    if (Overlaps(Grow(rect, image.Elevation), visible))
                        DrawImage(renderer, image, rect, Multiply(dim, ShadeOf(image, shadedBy)));
                }
                else if (b is UiText text)
                    DrawText(renderer, text, rect, dim, measure, visible);
            }
            var clip = clips.Contains(node);
            if (clip) renderer.PushClip(rect);
            // Drawing changes no tree: the children can be walked as they are.
            var children = node.Children;
            for (var i = 0; i < children.Count; i++) Draw(children[i], rect, dim, clip ? visible.Intersect(rect) : visible);
            if (clip) renderer.PopClip();
        }
    }

    /// <summary>The state shade of the last active button that shades <paramref name="image"/>; white when none does.</summary>
    private static Rgba ShadeOf(UiImage image, Dictionary<UiImage, UiButton[]> shadedBy)
    {
        if (!shadedBy.TryGetValue(image, out var buttons)) return Rgba.White;
        var shade = Rgba.White;
        foreach (var b in buttons)
            if (b.IsActiveAndEnabled) shade = b.StateShade;
        return shade;
    }

    private static bool Overlaps(RectF a, RectF b) =>
        a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    private static RectF Grow(RectF r, float by) => new(r.X - by, r.Y - by, r.Width + 2f * by, r.Height + 2f * by);

    internal static Rgba Multiply(Rgba a, Rgba b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    private static void DrawImage(IRenderer renderer, UiImage image, RectF rect, Rgba shade)
    {
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        var tint = Multiply(image.Tint, shade);
        if (tint.A <= 0f) return;
        if (image.Elevation > 0f)
        {
            // A soft shadow: a few widening, faint layers below the panel. Each is drawn as a ring
            // as wide as the layer reaches out, so only the band that shows is filled.
            for (var i = 3; i >= 1; i--)
            {
                var grow = image.Elevation * i / 3f;
                var layer = new RectF(rect.X - grow / 2f, rect.Y + image.Elevation / 2f - grow / 2f, rect.Width + grow, rect.Height + grow);
                var color = ShadowColor.WithAlpha(ShadowColor.A * tint.A);
                var radius = image.CornerRadius + grow / 2f;
                var band = grow + image.Elevation / 2f + image.CornerRadius;
                // A ring as wide as half the layer would be the whole layer: fill small ones.
                if (band * 2f >= MathF.Min(layer.Width, layer.Height)) renderer.FillRect(layer, color, radius);
                else renderer.StrokeRect(layer, color, band, radius);
            }
        }
        if (image.Picture is { } picture)
        {
            var target = image.PreserveAspect ? Fit(rect, picture.Width, picture.Height) : rect;
            renderer.DrawPicture(picture, target, tint, image.CornerRadius);
        }
        else
        {
            renderer.FillRect(rect, tint, image.CornerRadius);
        }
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

    private static void DrawText(IRenderer renderer, UiText text, RectF rect, Rgba dim, Func<string, float, Vector2> measure, RectF visible)
    {
        if (text.Text.Length == 0) return;
        var color = Multiply(text.Color, dim);
        if (color.A <= 0f) return;
        var lines = LinesOf(text, rect.Width - 2f * text.Margin, measure);
        if (text.Clip) renderer.PushClip(rect);
        var lineHeight = text.FontSize * text.LineSpacing;
        foreach (var (line, at) in TextLayout.Place(lines, text, rect, measure))
            if (line.Length > 0 && at.Y + lineHeight > visible.Y && at.Y < visible.Bottom)
                renderer.DrawTextLine(line, at, text.FontSize, color);
        if (text.Clip) renderer.PopClip();
    }

    /// <summary>The text's lines at <paramref name="width"/>, remembered while text, size and width stay the same.</summary>
    internal static IReadOnlyList<string> LinesOf(UiText text, float width, Func<string, float, Vector2> measure)
    {
        var key = (text.Text, text.FontSize, width, text.Wrap, measure.Target);
        if (text.CachedLines is { } cached && text.CacheKey == key) return cached;
        var lines = TextLayout.Lines(text.Text, text.FontSize, width, text.Wrap, measure);
        text.CacheKey = key;
        text.CachedLines = lines;
        return lines;
    }
}
