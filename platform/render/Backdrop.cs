using System.Numerics;
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Render;

/// <summary>
/// What a frame has drawn so far, as shapes, so the colour at any point can be worked out: the
/// frame's background with every fill, outline and picture that covers the point blended over it
/// in drawing order, within the clips that held when it was drawn. A picture's pixels are not
/// known here, so each point has two bounds: the picture's tint taken at full strength (a white
/// pixel) and at none (a black one); the true colour lies between them.
/// </summary>
public sealed class Backdrop
{
    private readonly List<Layer> _layers = new();
    private readonly List<RectF> _clips = new();
    private Rgba _background = Rgba.Black;

    private readonly record struct Layer(RectF Rect, float Radius, float Thickness, Rgba Color, RectF Clip, bool Picture);

    private static readonly RectF Everywhere = new(-1e7f, -1e7f, 2e7f, 2e7f);

    private RectF Clip => _clips.Count > 0 ? _clips[^1] : Everywhere;

    /// <summary>Starts over on an opaque <paramref name="background"/>.</summary>
    public void Begin(Rgba background)
    {
        _background = background.WithAlpha(1f);
        _layers.Clear();
        _clips.Clear();
    }

    public void Fill(RectF rect, Rgba color, float radius) => Add(rect, radius, 0f, color, false);

    public void Stroke(RectF rect, Rgba color, float thickness, float radius) => Add(rect, radius, MathF.Max(0f, thickness), color, false);

    public void Picture(RectF rect, Rgba tint, float radius) => Add(rect, radius, 0f, tint, true);

    private void Add(RectF rect, float radius, float thickness, Rgba color, bool picture)
    {
        if (color.A <= 0f || rect.Width <= 0f || rect.Height <= 0f) return;
        _layers.Add(new Layer(rect, radius, thickness, color, Clip, picture));
    }

    public void PushClip(RectF rect) => _clips.Add(Clip.Intersect(rect));

    public void PopClip()
    {
        if (_clips.Count > 0) _clips.RemoveAt(_clips.Count - 1);
    }

    /// <summary>The part of <paramref name="rect"/> the current clips let show.</summary>
    public RectF Visible(RectF rect) => Clip.Intersect(rect);

    /// <summary>The colour at <paramref name="point"/>, with a picture's pixels as light as they can be and as dark.</summary>
    public (Rgba Light, Rgba Dark) At(Vector2 point)
    {
        var light = _background;
        var dark = _background;
        foreach (var l in _layers)
        {
            if (!l.Clip.Contains(point) || !Covers(l, point)) continue;
            light = Contrast.Over(light, l.Color);
            dark = Contrast.Over(dark, l.Picture ? new Rgba(0f, 0f, 0f, l.Color.A) : l.Color);
        }
        return (light, dark);
    }

    /// <summary>
    /// The lowest contrast <paramref name="ink"/> has over the points sampled across
    /// <paramref name="box"/> (a line of text), and the colour behind it there.
    /// </summary>
    public (double Ratio, Rgba Background) WorstUnder(RectF box, Rgba ink)
    {
        var worst = double.MaxValue;
        var behind = _background;
        foreach (var p in SamplePoints(box))
        {
            var (light, dark) = At(p);
            foreach (var bg in light == dark ? [light] : new[] { light, dark })
            {
                var ratio = Contrast.OfInk(ink, bg);
                if (ratio < worst) (worst, behind) = (ratio, bg);
            }
        }
        return (worst == double.MaxValue ? 21 : worst, behind);
    }

    /// <summary>Points across a line's box where its letters lie: five along, three down the body of the letters.</summary>
    private static IEnumerable<Vector2> SamplePoints(RectF box)
    {
        foreach (var fy in Rows)
            foreach (var fx in Columns)
                yield return new Vector2(box.X + box.Width * fx, box.Y + box.Height * fy);
    }

    private static readonly float[] Columns = [0.04f, 0.27f, 0.5f, 0.73f, 0.96f];
    private static readonly float[] Rows = [0.35f, 0.55f, 0.75f];

    private static bool Covers(Layer l, Vector2 p)
    {
        if (!InRounded(l.Rect, l.Radius, p)) return false;
        if (l.Thickness <= 0f) return true;
        var t = l.Thickness;
        var inner = new RectF(l.Rect.X + t, l.Rect.Y + t, l.Rect.Width - 2f * t, l.Rect.Height - 2f * t);
        return inner.Width <= 0f || inner.Height <= 0f || !InRounded(inner, MathF.Max(0f, l.Radius - t), p);
    }

    private static bool InRounded(RectF r, float radius, Vector2 p)
    {
        if (!r.Contains(p)) return false;
        var rad = MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2f);
        if (rad <= 0f) return true;
        // The nearest point of the rectangle shrunk by the radius (rounding may leave it a hair wide).
        var cx = MathF.Max(r.X + rad, MathF.Min(p.X, r.Right - rad));
        var cy = MathF.Max(r.Y + rad, MathF.Min(p.Y, r.Bottom - rad));
        var (dx, dy) = (p.X - cx, p.Y - cy);
        return dx * dx + dy * dy <= rad * rad;
    }
}
