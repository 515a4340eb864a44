/*
 * Checks that UiPainter.DrawShadow gives the look of three stacked translucent layers without
 * painting a pixel twice. A ShapeCatcher keeps the shapes drawn, and Covers, built on Inside,
 * tells whether one of them reaches a point. The test walks a grid of points around the panel and
 * compares the opacity of the shapes drawn with that of the layers it works out itself.
 */
using System.Numerics;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;
using Glimmerkin.Platform.Ui;

namespace Glimmerkin.Tests.Ui;

public class ShadowTests
{
    /// <summary>Keeps the filled and stroked shapes with their alpha, and says how a point is covered.</summary>
    private sealed class ShapeCatcher : IRenderer
    {
        public List<(RectF Rect, float Radius, float Thickness, float Alpha)> Shapes { get; } = new();
        public Vector2 CanvasSize => new(2000, 2000);
        public void BeginFrame(Rgba background) { }
        public void EndFrame() { }
        /// <summary>
        /// A fill is kept as a stroke of infinite thickness, which is how Covers tells the two
        /// apart.
        /// </summary>
        public void FillRect(RectF rect, Rgba color, float cornerRadius = 0f) => Shapes.Add((rect, cornerRadius, float.PositiveInfinity, color.A));
        public void StrokeRect(RectF rect, Rgba color, float thickness, float cornerRadius = 0f) => Shapes.Add((rect, cornerRadius, thickness, color.A));
        public void DrawPicture(Picture picture, RectF rect, Rgba tint, float cornerRadius = 0f) { }
        public void DrawTextLine(string text, Vector2 position, float size, Rgba color) { }
        public Vector2 MeasureText(string text, float size) => new(text.Length * size / 2, size);
        public void PushClip(RectF rect) { }
        public void PopClip() { }
    }

    private static bool Inside(RectF r, float radius, Vector2 p)
    {
        // An empty rectangle holds no point. Covers needs this when a stroke is so thick that no
        // hole is left.
        if (r.Width <= 0 || r.Height <= 0 || p.X < r.X || p.X > r.Right || p.Y < r.Y || p.Y > r.Bottom) return false;
        radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2);
        // The nearest point of the rectangle the corner centres span. Away from the corners it
        // lies within the radius; with radius 0 it is the point itself, at distance 0.
        var cx = Math.Clamp(p.X, r.X + radius, r.Right - radius);
        var cy = Math.Clamp(p.Y, r.Y + radius, r.Bottom - radius);
        return Vector2.Distance(p, new Vector2(cx, cy)) <= radius;
    }

    private static bool Covers((RectF Rect, float Radius, float Thickness, float Alpha) s, Vector2 p)
    {
        if (!Inside(s.Rect, s.Radius, p)) return false;
        if (float.IsPositiveInfinity(s.Thickness)) return true;
        var t = s.Thickness;
        // The stroke is taken to lie wholly within its rectangle, so the hole is smaller by the
        // thickness on each side and its corner radius shrinks as much, down to 0.
        var inner = new RectF(s.Rect.X + t, s.Rect.Y + t, s.Rect.Width - 2 * t, s.Rect.Height - 2 * t);
        return !Inside(inner, MathF.Max(0, s.Radius - t), p);
    }

    [Theory]
    [InlineData(300f, 200f, 24f, 30f)]
    [InlineData(300f, 200f, 0f, 12f)]
    [InlineData(600f, 90f, 45f, 36f)]
    public void Beside_and_below_the_panel_the_shadow_is_three_faint_layers_yet_each_pixel_is_blended_once(float width, float height, float radius, float elevation)
    {
        var panel = new RectF(500, 500, width, height);
        const float alpha = 0.07f;
        var catcher = new ShapeCatcher();
        UiPainter.DrawShadow(catcher, panel, elevation, radius, alpha);

        var checkedPoints = 0;
        // Fractional steps make the points fall at varying places within a pixel. The grid reaches
        // beyond the largest layer, so points without any shadow are checked too.
        for (var x = panel.X - elevation; x <= panel.Right + elevation; x += 1.37f)
            for (var y = panel.Y - elevation; y <= panel.Bottom + 1.5f * elevation; y += 1.41f)
            {
                var p = new Vector2(x, y);
                // Points near an edge are left out: the two ways may round an edge pixel apart.
                if (Inside(panel, radius, p) || Near(p)) continue;
                // From 0 to 3 layers hold the point. A layer's corner radius grows by half of what
                // its width grows, which keeps its outline parallel to the panel's.
                var layers = Enumerable.Range(1, 3).Count(i => Inside(Layer(i), radius + elevation * i / 6f, p));
                var covering = catcher.Shapes.Where(s => Covers(s, p)).ToList();
                Assert.True(covering.Count <= 1, $"{p} is blended {covering.Count} times");
                // What shows through is multiplied shape by shape; a point nothing covers gives 0.
                var shown = 1f - covering.Aggregate(1f, (left, s) => left * (1f - s.Alpha));
                // One layer gives 0.07, two about 0.135 and three 1 - 0.93³, about 0.196.
                Assert.Equal(1f - MathF.Pow(1f - alpha, layers), shown, 4);
                checkedPoints++;
            }
        // Fails the test if the skipping above leaves too few points to prove anything.
        Assert.True(checkedPoints > 1000);

        RectF Layer(int i)
        {
            // With elevation 30 the third layer grows by 30 and sits 15 lower: its top meets the
            // panel's, it reaches 15 px out at each side and 30 below.
            var grow = elevation * i / 3f;
            return new RectF(panel.X - grow / 2f, panel.Y + elevation / 2f - grow / 2f, panel.Width + grow, panel.Height + grow);
        }

        // A point is near an edge if a step of 0.3 px in one of four directions enters the panel
        // or crosses a layer's outline.
        bool Near(Vector2 p)
        {
            foreach (var d in new[] { new Vector2(0.3f, 0), new Vector2(-0.3f, 0), new Vector2(0, 0.3f), new Vector2(0, -0.3f) })
            {
                var q = p + d;
                if (Inside(panel, radius, q)) return true;
                for (var i = 1; i <= 3; i++)
                    if (Inside(Layer(i), radius + elevation * i / 6f, p) != Inside(Layer(i), radius + elevation * i / 6f, q)) return true;
            }
            return false;
        }
    }
}
