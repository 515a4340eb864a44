using Glimmerkin.Platform.Render;

namespace Glimmerkin.Platform.Window;

/// <summary>
/// Finds the drawing calls of a frame that a later opaque fill hides completely, so they need not
/// be drawn: a screen over the app, say. Only plain opaque fills outside any clip hide anything
/// (pictures may be transparent; a clipped fill covers less than its rectangle); a rounded fill
/// hides only what lies inside the part its corners leave whole.
/// </summary>
internal static class CoveredCalls
{
    /// <summary>Marks in <paramref name="hidden"/> (resized to fit) the calls of <paramref name="calls"/> that are covered.</summary>
    public static void Find(ReadOnlySpan<DrawCommand> calls, float canvasWidth, List<bool> hidden)
    {
        hidden.Clear();
        for (var i = 0; i < calls.Length; i++) hidden.Add(false);

        // Clip depth before each call, to tell which fills draw unclipped.
        Span<int> depth = calls.Length <= 512 ? stackalloc int[calls.Length] : new int[calls.Length];
        var d = 0;
        for (var i = 0; i < calls.Length; i++)
        {
            depth[i] = d;
            if (calls[i].What == DrawCommand.Kind.PushClip) d++;
            else if (calls[i].What == DrawCommand.Kind.PopClip && d > 0) d--;
        }

        List<RectF>? covers = null;
        for (var i = calls.Length - 1; i >= 0; i--)
        {
            var c = calls[i];
            if (covers is not null && Bounds(c, canvasWidth) is RectF box)
            {
                foreach (var cover in covers)
                {
                    if (!Contains(cover, box)) continue;
                    hidden[i] = true;
                    break;
                }
            }
            if (!hidden[i] && c.What == DrawCommand.Kind.Fill && depth[i] == 0 && c.Color.A >= 1f && c.Rect.Width > 0f && c.Rect.Height > 0f)
                (covers ??= new List<RectF>()).Add(Whole(c.Rect, c.Radius));
        }
    }

    /// <summary>What a call may touch, in canvas pixels; null for the calls that are not drawing (they always run).</summary>
    private static RectF? Bounds(in DrawCommand c, float canvasWidth) => c.What switch
    {
        DrawCommand.Kind.Fill or DrawCommand.Kind.Stroke or DrawCommand.Kind.Picture => c.Rect,
        // A line of text runs right from where it starts; how far is not kept, so assume up to the
        // canvas edge (past it nothing shows), kept inside the margin that Contains asks for.
        DrawCommand.Kind.Text => new RectF(c.Rect.X, c.Rect.Y, MathF.Max(0f, canvasWidth - 2f - c.Rect.X), c.Rect.Height * 1.5f),
        _ => null,
    };

    /// <summary>The part of a rounded rectangle its corners leave whole: inset by r(1 − 1/√2), where the corner arcs cross the diagonals.</summary>
    private static RectF Whole(RectF r, float radius)
    {
        var inset = MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2f) * (1f - 1f / MathF.Sqrt(2f));
        return new RectF(r.X + inset, r.Y + inset, r.Width - 2f * inset, r.Height - 2f * inset);
    }

    // One window pixel of slack at any scale would still be a canvas pixel or two: demand a margin of one.
    private static bool Contains(RectF outer, RectF inner) =>
        inner.X >= outer.X + 1f && inner.Y >= outer.Y + 1f && inner.Right <= outer.Right - 1f && inner.Bottom <= outer.Bottom - 1f;
}
