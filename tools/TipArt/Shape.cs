using System.Numerics;

namespace Glimmerkin.Tools.TipArt;

/// <summary>
/// A filled shape as a signed distance (negative inside, in pixels) with a bounding box.
/// Coverage from the distance gives every edge the same one-pixel antialiasing.
/// </summary>
internal sealed class Shape(Func<float, float, float> distance, float x0, float y0, float x1, float y1)
{
    public Func<float, float, float> Distance { get; } = distance;
    public float X0 { get; } = x0;
    public float Y0 { get; } = y0;
    public float X1 { get; } = x1;
    public float Y1 { get; } = y1;

    public static Shape Circle(float cx, float cy, float r) =>
        new((x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r, cx - r, cy - r, cx + r, cy + r);

    /// <summary>An ellipse, optionally turned by <paramref name="angle"/> radians about its centre.</summary>
    public static Shape Ellipse(float cx, float cy, float rx, float ry, float angle = 0f)
    {
        var (s, c) = MathF.SinCos(-angle);
        var reach = MathF.Max(rx, ry);
        return new Shape((x, y) =>
        {
            var dx = x - cx;
            var dy = y - cy;
            var px = dx * c - dy * s;
            var py = dx * s + dy * c;
            // A close estimate of the true distance; exact on circles.
            var k0 = MathF.Sqrt(px * px / (rx * rx) + py * py / (ry * ry));
            var k1 = MathF.Sqrt(px * px / (rx * rx * rx * rx) + py * py / (ry * ry * ry * ry));
            return k1 < 1e-6f ? -MathF.Min(rx, ry) : k0 * (k0 - 1f) / k1;
        }, cx - reach, cy - reach, cx + reach, cy + reach);
    }

    public static Shape RoundRect(float x, float y, float w, float h, float radius)
    {
        var hx = w / 2f;
        var hy = h / 2f;
        var cx = x + hx;
        var cy = y + hy;
        radius = MathF.Min(radius, MathF.Min(hx, hy));
        return new Shape((px, py) =>
        {
            var qx = MathF.Abs(px - cx) - hx + radius;
            var qy = MathF.Abs(py - cy) - hy + radius;
            var outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
            return outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
        }, x, y, x + w, y + h);
    }

    /// <summary>A stroke from a to b with round ends, <paramref name="width"/> across.</summary>
    public static Shape Capsule(float ax, float ay, float bx, float by, float width)
    {
        var r = width / 2f;
        var ex = bx - ax;
        var ey = by - ay;
        var len2 = MathF.Max(ex * ex + ey * ey, 1e-6f);
        return new Shape((x, y) =>
        {
            var wx = x - ax;
            var wy = y - ay;
            var t = Math.Clamp((wx * ex + wy * ey) / len2, 0f, 1f);
            var dx = wx - ex * t;
            var dy = wy - ey * t;
            return MathF.Sqrt(dx * dx + dy * dy) - r;
        }, MathF.Min(ax, bx) - r, MathF.Min(ay, by) - r, MathF.Max(ax, bx) + r, MathF.Max(ay, by) + r);
    }

    /// <summary>A closed polygon (any winding, may be concave).</summary>
    public static Shape Polygon(params Vector2[] v)
    {
        var pts = v.ToArray();
        return new Shape((x, y) =>
        {
            var p = new Vector2(x, y);
            var d = Vector2.DistanceSquared(p, pts[0]);
            var sign = 1f;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i, i++)
            {
                var e = pts[j] - pts[i];
                var w = p - pts[i];
                var b = w - e * Math.Clamp(Vector2.Dot(w, e) / MathF.Max(Vector2.Dot(e, e), 1e-6f), 0f, 1f);
                d = MathF.Min(d, Vector2.Dot(b, b));
                var c1 = p.Y >= pts[i].Y;
                var c2 = p.Y < pts[j].Y;
                var c3 = e.X * w.Y > e.Y * w.X;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) sign = -sign;
            }
            return sign * MathF.Sqrt(d);
        }, pts.Min(q => q.X), pts.Min(q => q.Y), pts.Max(q => q.X), pts.Max(q => q.Y));
    }

    /// <summary>A ring of radius <paramref name="r"/> and <paramref name="width"/> across.</summary>
    public static Shape Ring(float cx, float cy, float r, float width) =>
        new((x, y) => MathF.Abs(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r) - width / 2f,
            cx - r - width, cy - r - width, cx + r + width, cy + r + width);

    /// <summary>A star of <paramref name="points"/> points; the first points straight up when <paramref name="turn"/> is 0.</summary>
    public static Shape Star(float cx, float cy, float outer, float inner, int points, float turn = 0f)
    {
        var v = new Vector2[points * 2];
        for (var i = 0; i < v.Length; i++)
        {
            var a = turn - MathF.PI / 2f + i * MathF.PI / points;
            var r = i % 2 == 0 ? outer : inner;
            v[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return Polygon(v);
    }

    public Shape Union(Shape o) =>
        new((x, y) => MathF.Min(Distance(x, y), o.Distance(x, y)), MathF.Min(X0, o.X0), MathF.Min(Y0, o.Y0), MathF.Max(X1, o.X1), MathF.Max(Y1, o.Y1));

    public Shape Minus(Shape o) =>
        new((x, y) => MathF.Max(Distance(x, y), -o.Distance(x, y)), X0, Y0, X1, Y1);

    public Shape Within(Shape o) =>
        new((x, y) => MathF.Max(Distance(x, y), o.Distance(x, y)), MathF.Max(X0, o.X0), MathF.Max(Y0, o.Y0), MathF.Min(X1, o.X1), MathF.Min(Y1, o.Y1));

    /// <summary>Keeps the part below the line y = <paramref name="cut"/> (larger y).</summary>
    public Shape Below(float cut) =>
        new((x, y) => MathF.Max(Distance(x, y), cut - y), X0, MathF.Max(Y0, cut), X1, Y1);

    /// <summary>Keeps the part above the line y = <paramref name="cut"/> (smaller y).</summary>
    public Shape Above(float cut) =>
        new((x, y) => MathF.Max(Distance(x, y), y - cut), X0, Y0, X1, MathF.Min(Y1, cut));
}
