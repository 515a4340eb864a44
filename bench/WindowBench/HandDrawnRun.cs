/*
 * Replays a recorded list of shapes in a Raylib window and measures the time to the first frame,
 * the CPU time per frame and the peak memory. Run reads the list, opens the window, loads the font
 * and textures the shapes need, then passes each shape in order to Draw on every frame. Draw
 * scales a shape to the window and picks the call for its kind, keeping nested clips on a stack
 * shared by the whole loop. Textures and font need the window's graphics context, so they are
 * loaded after it opens and freed before it closes.
 */
using System.Numerics;
using Raylib_cs;

namespace Glimmerkin.Bench.WindowBench;

/// <summary>
/// The tip screen's picture drawn by a plain Raylib-cs program: the same shapes, textures and
/// text the app drew (written down by <see cref="WindowMeter"/>), every frame, with nothing of
/// ours in between. This is what our window is measured against for the cost of a drawn frame.
/// </summary>
internal static class HandDrawnRun
{
    /// <summary>
    /// Glyphs are rasterised once at this size and scaled to each text's own height when drawn.
    /// </summary>
    private const int FontSize = 96;

    /// <param name="screenshot">Where to save the last frame (read back from the screen), or null.</param>
    public static Measurement Run(int frames, string shapesFile, string fontFile, string? screenshot = null)
    {
        var shapes = Shape.ReadAll(shapesFile);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(BareWindowRun.Width, BareWindowRun.Height, "hand-drawn");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("no window");
        Raylib.SetTargetFPS(60);
        // Shapes are recorded in 1080 by 1920 units; the smaller ratio keeps the whole picture
        // inside the window.
        var scale = MathF.Min(BareWindowRun.Width / 1080f, BareWindowRun.Height / 1920f);

        // The font atlas holds just the characters asked for: those in the recorded texts plus
        // printable ASCII, 32 to 126. Runes keep a surrogate pair as one code point.
        var codepoints = shapes.Where(s => s.Text is not null).SelectMany(s => s.Text!.EnumerateRunes()).Select(r => r.Value)
            .Concat(Enumerable.Range(32, 95)).Distinct().ToArray();
        var font = Raylib.LoadFontEx(fontFile, FontSize, codepoints, codepoints.Length);
        // Trilinear filtering blends between mipmap levels, so the levels must exist first.
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        var textures = new Dictionary<string, Texture2D>();
        foreach (var s in shapes.Where(s => s.Kind == "picture" && s.File is not null))
        {
            // One texture serves all shapes naming the same file; the first of them decides its
            // filtering.
            if (textures.ContainsKey(s.File!)) continue;
            var image = Raylib.LoadImage(s.File!);
            // Below half size, plain bilinear sampling skips source pixels, so mipmaps are built:
            // a 128-pixel image drawn 50 wide gives 0.39 and counts as small.
            var small = s.W * scale / image.Width < 0.5f;
            if (small) Raylib.ImageMipmaps(ref image);
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(texture, small ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            // Clamping stops filtered edges from picking up colour from the opposite side.
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            textures[s.File!] = texture;
        }

        double firstFrameMs = 0;
        var cpuFrom = TimeSpan.Zero;
        // With 300 frames the warm-up is 60, so CPU time is taken from the end of the 60th frame
        // and divided by 240.
        var warmUp = Measurement.WarmUpFrames(frames);
        var clips = new Stack<Rectangle>();
        for (var i = 0; i < frames; i++)
        {
            Raylib.BeginDrawing();
            foreach (var s in shapes) Draw(s, scale, font, textures, clips);
            // The scissor also limits clearing, so it is switched off before the next frame
            // begins.
            Raylib.EndScissorMode();
            Raylib.EndDrawing();
            if (i == 0) firstFrameMs = Measurement.SinceProcessStart();
            if (i == warmUp - 1) cpuFrom = Measurement.CpuTime();
        }
        var cpuPerFrame = (Measurement.CpuTime() - cpuFrom).TotalMilliseconds / (frames - warmUp);
        // Read before the screenshot, whose pixel copy would raise the peak.
        var peak = Measurement.PeakMemory();
        if (screenshot is not null)
        {
            var shot = Raylib.LoadImageFromScreen();
            // Drops the alpha channel, so the saved picture is opaque.
            Raylib.ImageFormat(ref shot, PixelFormat.UncompressedR8G8B8);
            Raylib.ExportImage(shot, screenshot);
            Raylib.UnloadImage(shot);
        }
        foreach (var t in textures.Values) Raylib.UnloadTexture(t);
        Raylib.UnloadFont(font);
        Raylib.CloseWindow();
        return new Measurement("hand", frames, firstFrameMs, cpuPerFrame, peak, frames);
    }

    private static void Draw(Shape s, float scale, Font font, Dictionary<string, Texture2D> textures, Stack<Rectangle> clips)
    {
        var color = new Color(s.R, s.G, s.B, s.A);
        var r = new Rectangle(s.X * scale, s.Y * scale, s.W * scale, s.H * scale);
        var radius = s.Radius * scale;
        switch (s.Kind)
        {
            case "begin":
                // The background's recorded alpha is ignored and full opacity used.
                Raylib.ClearBackground(new Color(s.R, s.G, s.B, (byte)255));
                break;
            case "fill":
                if (radius > 0.5f) Raylib.DrawRectangleRounded(r, Roundness(r, radius), 0, color);
                else Raylib.DrawRectangleRec(r, color);
                break;
            case "stroke":
                // Capped at half the shorter side, so the inner rectangle never turns negative.
                var t = MathF.Min(s.Thickness * scale, MathF.Min(r.Width, r.Height) / 2f);
                if (radius <= 0.5f) { Raylib.DrawRectangleLinesEx(r, t, color); break; }
                // The library strokes outside the rectangle it is given: hand it the inner one.
                var inner = new Rectangle(r.X + t, r.Y + t, MathF.Max(0, r.Width - 2 * t), MathF.Max(0, r.Height - 2 * t));
                // The inner radius shrinks by the thickness to keep both edges concentric: a 220
                // by 75 box with radius 37.5 and thickness 3 leaves 214 by 69 with radius 34.5, a
                // roundness of 1.
                Raylib.DrawRectangleRoundedLinesEx(inner, Roundness(inner, MathF.Max(0, radius - t)), 0, t, color);
                break;
            case "picture":
                var texture = textures[s.File!];
                if (radius > 0.5f) RoundedPicture(texture, r, MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2f), color);
                else Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), r, Vector2.Zero, 0f, color);
                break;
            case "text":
                Raylib.DrawTextEx(font, s.Text!, new Vector2(r.X, r.Y), s.H * scale, 0f, color);
                break;
            case "clip":
                // A new scissor replaces the old one, so nesting is done here by intersecting with
                // the enclosing clip.
                var box = clips.Count > 0 ? Intersect(clips.Peek(), r) : r;
                clips.Push(box);
                Scissor(box);
                break;
            case "unclip":
                // Each unclip needs an earlier clip, as popping an empty stack throws.
                clips.Pop();
                if (clips.Count > 0) Scissor(clips.Peek());
                else Raylib.EndScissorMode();
                break;
        }
    }

    private static void Scissor(Rectangle r) =>
        Raylib.BeginScissorMode((int)MathF.Round(r.X), (int)MathF.Round(r.Y), (int)MathF.Round(r.Width), (int)MathF.Round(r.Height));

    /// <summary>
    /// Rectangles that don't overlap give zero size: spans 0 to 100 and 150 to 200 yield -50,
    /// raised to 0.
    /// </summary>
    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        return new Rectangle(x, y, MathF.Max(0, MathF.Min(a.X + a.Width, b.X + b.Width) - x), MathF.Max(0, MathF.Min(a.Y + a.Height, b.Y + b.Height) - y));
    }

    /// <summary>
    /// Raylib takes rounding as a share of half the shorter side, so radius 18 on a 480 by 280 box
    /// becomes 18 / 140, about 0.13. An empty box returns 0 to avoid dividing by zero.
    /// </summary>
    private static float Roundness(Rectangle r, float radius)
    {
        var half = MathF.Min(r.Width, r.Height) / 2f;
        return half <= 0f ? 0f : MathF.Min(1f, radius / half);
    }

    /// <summary>A textured rounded rectangle: a middle band, two side bands and a fan per corner, as quads.</summary>
    private static void RoundedPicture(Texture2D texture, Rectangle r, float radius, Color tint)
    {
        // About one segment per three pixels of radius: 20 gives 7, and from 70 upwards the limit
        // of 24 holds.
        var segments = Math.Clamp((int)MathF.Ceiling(radius / 3f), 3, 24);
        // Makes room for the three bands and all corner quads at four vertices each, so the batch
        // can't fill up midway.
        Rlgl.CheckRenderBatchLimit((3 + 4 * segments) * 4);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        void Point(float x, float y)
        {
            // Texture coordinates follow from the position within the whole rectangle, so the
            // picture runs on unbroken across bands and corners.
            Rlgl.TexCoord2f((x - r.X) / r.Width, (y - r.Y) / r.Height);
            Rlgl.Vertex2f(x, y);
        }
        void Band(float x0, float y0, float x1, float y1)
        {
            // Runs counter-clockwise on screen, like the corner fans; back-face culling would hide
            // the reverse order.
            Point(x0, y0); Point(x0, y1); Point(x1, y1); Point(x1, y0);
        }
        Band(r.X + radius, r.Y, r.X + r.Width - radius, r.Y + r.Height);
        Band(r.X, r.Y + radius, r.X + radius, r.Y + r.Height - radius);
        Band(r.X + r.Width - radius, r.Y + radius, r.X + r.Width, r.Y + r.Height - radius);
        (float X, float Y, float Start)[] corners =
        [
            (r.X + radius, r.Y + radius, 270f), (r.X + radius, r.Y + r.Height - radius, 180f),
            (r.X + r.Width - radius, r.Y + r.Height - radius, 90f), (r.X + r.Width - radius, r.Y + radius, 0f),
        ];
        // With y pointing down, 270 degrees is up, so the top-left fan sweeps from the top edge to
        // the left edge at 180.
        foreach (var (cx, cy, start) in corners)
        {
            for (var k = 0; k < segments; k++)
            {
                var a0 = (start - 90f * k / segments) * MathF.PI / 180f;
                var a1 = (start - 90f * (k + 1) / segments) * MathF.PI / 180f;
                Point(cx, cy);
                Point(cx + radius * MathF.Cos(a0), cy + radius * MathF.Sin(a0));
                Point(cx + radius * MathF.Cos(a1), cy + radius * MathF.Sin(a1));
                // Quad mode needs four vertices, so the last point is repeated to form a triangle.
                Point(cx + radius * MathF.Cos(a1), cy + radius * MathF.Sin(a1));
            }
        }
        Rlgl.End();
        // Returns to the default texture, so later shapes don't sample this picture.
        Rlgl.SetTexture(0);
    }
}
