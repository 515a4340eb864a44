using System.Numerics;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;
using Raylib_cs;

namespace Glimmerkin.Platform.Render.Window;

/// <summary>
/// The window backend of <see cref="IRenderer"/>. A frame is drawn into an off-screen
/// target of the window's pixel size: the canvas is scaled into it uniformly, centred, with
/// black bars on the sides left over; everything is mapped to window pixels before drawing so
/// edges and text are as sharp as the window allows. <see cref="Present"/> shows the target,
/// and screenshots read it back, so they work on any display (a virtual one included).
/// Needs an open window: create it after the window library is initialised.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IScreenshotSource, IDisposable
{
    /// <summary>Pixel size the font is rasterised at; text is drawn scaled from it.</summary>
    public const int FontBaseSize = 96;

    private static readonly Color BarColor = new(0, 0, 0, 255);
    private static readonly Rgba UnsafeBandColor = new(0.04f, 0.04f, 0.05f, 1f);
    private static readonly Rgba GestureBarColor = new(0.55f, 0.55f, 0.58f, 1f);

    // GL blend constants, used to keep the target's alpha opaque while colours blend normally.
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    // Textures belong to one window's graphics context; a later window must load its own.
    private static int s_lastContext;

    private readonly int _context;
    private readonly RectF? _safeArea;
    private readonly GlyphAtlas _font;
    private readonly List<RectF> _clips = new();
    private readonly List<Texture2D> _textures = new();
    private RenderTexture2D _target;
    private bool _hasTarget;
    private bool _drawing;
    private bool _disposed;
    private CanvasFit _fit;

    /// <param name="canvasSize">The canvas the app lays out in.</param>
    /// <param name="fontPath">The TrueType font all text is drawn with.</param>
    /// <param name="safeArea">The screen's safe area in canvas pixels; the bands outside it are
    /// drawn dark at the end of the app's frame. Null when the whole screen is safe.</param>
    public RaylibRenderer(Vector2 canvasSize, string fontPath, RectF? safeArea = null)
    {
        CanvasSize = canvasSize;
        _safeArea = safeArea;
        _context = Interlocked.Increment(ref s_lastContext);
        _font = new GlyphAtlas(fontPath, FontBaseSize);
        _fit = CanvasFit.For(canvasSize, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    public Vector2 CanvasSize { get; }

    /// <summary>How the canvas sat in the window for the frame being (or last) drawn.</summary>
    public CanvasFit Fit => _fit;

    /// <summary>The fit for the window as it is now; the window maps pointer positions with it.</summary>
    public CanvasFit CurrentFit() => CanvasFit.For(CanvasSize, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public int FramesPresented { get; private set; }
    internal int FontBuilds => _font.Builds;

    public void BeginFrame(Rgba background)
    {
        if (_drawing) EndTarget();
        var w = Math.Max(1, Raylib.GetRenderWidth());
        var h = Math.Max(1, Raylib.GetRenderHeight());
        EnsureTarget(w, h);
        _fit = CanvasFit.For(CanvasSize, w, h);

        Raylib.BeginTextureMode(_target);
        // Colours blend as usual; alpha adds up to opaque, so the target (and a screenshot of
        // it) never turns see-through where something translucent was drawn.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Raylib.ClearBackground(BarColor);
        _drawing = true;
        _clips.Clear();
        ApplyClip();
        Raylib.DrawRectangleRec(ToRectangle(_fit.CanvasArea), ToColor(background.WithAlpha(1f)));
    }

    /// <summary>Ends the app's drawing: the unsafe bands go over it. Overlays may still draw until <see cref="Present"/>.</summary>
    public void EndFrame()
    {
        if (!_drawing) return;
        _clips.Clear();
        ApplyClip();
        if (_safeArea is RectF safe) DrawUnsafeBands(safe);
    }

    /// <summary>Shows the last drawn frame in the window (and waits out the frame-rate target).</summary>
    public void Present()
    {
        if (_drawing) EndTarget();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(BarColor);
        if (_hasTarget)
        {
            var t = _target.Texture;
            // Render targets are stored bottom-up; a negative source height turns them upright.
            Raylib.DrawTextureRec(t, new Rectangle(0, 0, t.Width, -t.Height), Vector2.Zero, Color.White);
        }
        Raylib.EndDrawing();
        FramesPresented++;
    }

    public void FillRect(RectF rect, Rgba color, float cornerRadius = 0f)
    {
        if (!_drawing || color.A <= 0f || rect.Width <= 0f || rect.Height <= 0f) return;
        var r = _fit.ToWindow(rect);
        var radius = cornerRadius * _fit.Scale;
        if (radius > 0.5f)
            Raylib.DrawRectangleRounded(ToRectangle(r), Roundness(r, radius), 0, ToColor(color));
        else
            Raylib.DrawRectangleRec(ToRectangle(r), ToColor(color));
    }

    /// <summary>Draws the outline inside <paramref name="rect"/>, so its outer edge is the rectangle's edge.</summary>
    public void StrokeRect(RectF rect, Rgba color, float thickness, float cornerRadius = 0f)
    {
        if (!_drawing || color.A <= 0f || thickness <= 0f || rect.Width <= 0f || rect.Height <= 0f) return;
        var r = _fit.ToWindow(rect);
        var t = MathF.Min(thickness * _fit.Scale, MathF.Min(r.Width, r.Height) / 2f);
        var radius = cornerRadius * _fit.Scale;
        if (radius <= 0.5f)
        {
            Raylib.DrawRectangleLinesEx(ToRectangle(r), t, ToColor(color));
            return;
        }
        // The rounded outline is drawn outside the rectangle it is given: hand it the inner one.
        var inner = new RectF(r.X + t, r.Y + t, MathF.Max(0, r.Width - 2 * t), MathF.Max(0, r.Height - 2 * t));
        var innerRadius = MathF.Max(0f, radius - t);
        Raylib.DrawRectangleRoundedLinesEx(ToRectangle(inner), Roundness(inner, innerRadius), 0, t, ToColor(color));
    }

    public void DrawPicture(Picture picture, RectF rect, Rgba tint, float cornerRadius = 0f)
    {
        if (!_drawing || tint.A <= 0f || rect.Width <= 0f || rect.Height <= 0f) return;
        if (TextureOf(picture) is not Texture2D texture)
        {
            // An unreadable file shows as a plain grey box rather than stopping the frame.
            FillRect(rect, new Rgba(0.5f, 0.5f, 0.5f, tint.A), cornerRadius);
            return;
        }
        var r = _fit.ToWindow(rect);
        var radius = MathF.Min(cornerRadius * _fit.Scale, MathF.Min(r.Width, r.Height) / 2f);
        if (radius > 0.5f)
            DrawRoundedTexture(texture, r, radius, ToColor(tint));
        else
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), ToRectangle(r), Vector2.Zero, 0f, ToColor(tint));
    }

    public void DrawTextLine(string text, Vector2 position, float size, Rgba color)
    {
        if (!_drawing || text.Length == 0 || size <= 0f || color.A <= 0f) return;
        _font.Require(text);
        Raylib.DrawTextEx(_font.Font, text, _fit.ToWindow(position), size * _fit.Scale, 0f, ToColor(color));
    }

    /// <summary>Measured with the same glyphs and advances <see cref="DrawTextLine"/> draws with.</summary>
    public Vector2 MeasureText(string text, float size)
    {
        if (text.Length == 0 || size <= 0f) return new Vector2(0f, MathF.Max(0f, size));
        _font.Require(text);
        var m = Raylib.MeasureTextEx(_font.Font, text, size, 0f);
        return new Vector2(m.X, size);
    }

    public void PushClip(RectF rect)
    {
        _clips.Add(_fit.ToWindow(rect).Intersect(CurrentClip));
        ApplyClip();
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.RemoveAt(_clips.Count - 1);
        ApplyClip();
    }

    /// <summary>Saves what the window shows (the last drawn frame) as a PNG of the window's pixel size.</summary>
    public bool SaveScreenshot(string pngPath, out string reason)
    {
        reason = "";
        if (!_hasTarget)
        {
            reason = "nothing has been drawn yet";
            return false;
        }
        if (_drawing) Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromTexture(_target.Texture);
        try
        {
            Raylib.ImageFlipVertical(ref image);
            var folder = Path.GetDirectoryName(Path.GetFullPath(pngPath));
            if (folder is not null) Directory.CreateDirectory(folder);
            if (!Raylib.ExportImage(image, pngPath))
            {
                reason = $"could not write {pngPath}";
                return false;
            }
            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_drawing) EndTarget();
        foreach (var t in _textures) Raylib.UnloadTexture(t);
        _textures.Clear();
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _hasTarget = false;
        _font.Dispose();
    }

    // ---------------------------------------------------------------- helpers

    private RectF CurrentClip => _clips.Count == 0 ? _fit.CanvasArea : _clips[^1];

    private void ApplyClip()
    {
        if (!_drawing) return;
        var c = CurrentClip;
        var x0 = (int)MathF.Round(c.X);
        var y0 = (int)MathF.Round(c.Y);
        var x1 = (int)MathF.Round(c.Right);
        var y1 = (int)MathF.Round(c.Bottom);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private void EndTarget()
    {
        Raylib.EndScissorMode();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        _drawing = false;
    }

    private void EnsureTarget(int width, int height)
    {
        if (_hasTarget && _target.Texture.Width == width && _target.Texture.Height == height) return;
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Point);
        _hasTarget = true;
    }

    private void DrawUnsafeBands(RectF safe)
    {
        var w = CanvasSize.X;
        var h = CanvasSize.Y;
        FillRect(new RectF(0, 0, w, safe.Y), UnsafeBandColor);
        FillRect(new RectF(0, safe.Bottom, w, h - safe.Bottom), UnsafeBandColor);
        FillRect(new RectF(0, safe.Y, safe.X, safe.Height), UnsafeBandColor);
        FillRect(new RectF(safe.Right, safe.Y, w - safe.Right, safe.Height), UnsafeBandColor);
        var bottomBand = h - safe.Bottom;
        if (bottomBand >= 24f)
        {
            // The gesture bar's handle, so the band reads as the phone's own.
            var handle = new RectF(w * 0.35f, safe.Bottom + bottomBand / 2f - 6f, w * 0.3f, 12f);
            FillRect(handle, GestureBarColor, 6f);
        }
    }

    private Texture2D? TextureOf(Picture picture)
    {
        if (picture.BackendData is LoadedPicture loaded && loaded.Context == _context)
            return loaded.Texture;
        var texture = Raylib.LoadTexture(picture.FilePath);
        if (texture.Id == 0)
        {
            picture.BackendData = new LoadedPicture(null, _context);
            return null;
        }
        // Pictures are usually drawn smaller than their pixels: mipmaps keep them smooth.
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        _textures.Add(texture);
        picture.BackendData = new LoadedPicture(texture, _context);
        return texture;
    }

    /// <summary>A texture over a rounded rectangle, as a fan around its centre with matching texture coordinates.</summary>
    private static void DrawRoundedTexture(Texture2D texture, RectF r, float radius, Color tint)
    {
        var outline = RoundedOutline(r, radius);
        var centre = r.Center;
        Rlgl.CheckRenderBatchLimit(outline.Count * 4);
        // Quads, as the library's own textured drawing uses: switching the batch to triangles
        // would drop the texture. Each fan triangle is a quad whose last corner repeats.
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (var i = 0; i < outline.Count; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Count];
            Vertex(r, centre);
            Vertex(r, a);
            Vertex(r, b);
            Vertex(r, b);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(RectF r, Vector2 p)
    {
        Rlgl.TexCoord2f((p.X - r.X) / r.Width, (p.Y - r.Y) / r.Height);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>
    /// The rounded rectangle's edge, counter-clockwise as seen on screen (the winding the
    /// window's triangles must have to be drawn).
    /// </summary>
    internal static List<Vector2> RoundedOutline(RectF r, float radius)
    {
        var segments = Math.Clamp((int)MathF.Ceiling(radius / 3f), 3, 24);
        var points = new List<Vector2>(4 * (segments + 1));
        // Corner centres in on-screen counter-clockwise order: top left, bottom left, bottom right, top right.
        (Vector2 Centre, float StartDegrees)[] corners =
        [
            (new Vector2(r.X + radius, r.Y + radius), 270f),
            (new Vector2(r.X + radius, r.Bottom - radius), 180f),
            (new Vector2(r.Right - radius, r.Bottom - radius), 90f),
            (new Vector2(r.Right - radius, r.Y + radius), 0f),
        ];
        foreach (var (centre, start) in corners)
        {
            for (var s = 0; s <= segments; s++)
            {
                // With y down, 270° points up and 180° left: a falling angle runs counter-clockwise on screen.
                var degrees = start - 90f * s / segments;
                var rad = degrees * MathF.PI / 180f;
                points.Add(new Vector2(centre.X + radius * MathF.Cos(rad), centre.Y + radius * MathF.Sin(rad)));
            }
        }
        return points;
    }

    private static float Roundness(RectF r, float radius)
    {
        var half = MathF.Min(r.Width, r.Height) / 2f;
        return half <= 0f ? 0f : MathF.Min(1f, radius / half);
    }

    private static Rectangle ToRectangle(RectF r) => new(r.X, r.Y, r.Width, r.Height);

    internal static Color ToColor(Rgba c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    private sealed record LoadedPicture(Texture2D? Texture, int Context);
}
