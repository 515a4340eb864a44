using System.Numerics;
using System.Runtime.InteropServices;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;
using Raylib_cs;

namespace Glimmerkin.Platform.Window;

/// <summary>
/// The window backend of <see cref="IRenderer"/>. The canvas is scaled into the window
/// uniformly, centred, with black bars on the sides left over; everything is mapped to window
/// pixels before drawing so edges and text are as sharp as the window allows.
/// A frame's calls are written down first and drawn when it is presented, and only when they
/// differ from the picture on screen, the window's size changed, or a redraw was asked for (the
/// window was uncovered): a frame that changes nothing on screen costs no drawing at all.
/// The calls of the shown frame are kept: a screenshot draws them again into an off-screen
/// target and reads it back, which works on any display, a virtual one included.
/// Needs an open window: create it after the window is initialised.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IScreenshotSource, IDisposable
{
    /// <summary>Pixel size the font is rasterised at; text is drawn scaled from it.</summary>
    public const int FontBaseSize = 96;

    /// <summary>Pictures drawn smaller than this fraction of their pixels get mipmaps, so they do not shimmer.</summary>
    private const float MipmapBelowScale = 0.5f;

    private static readonly Color BarColor = new(0, 0, 0, 255);

    private readonly RectF? _safeArea;
    private readonly GlyphAtlas _font;
    private readonly List<RectF> _clips = new();
    // The textures of this window's graphics context, by picture file (null: the file would not
    // load); a later window loads its own, and Dispose releases them as the window closes.
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly PictureDecodes? _decoded;
    private List<DrawCommand> _recording = new();
    private List<DrawCommand> _shown = new();
    // Which of the shown calls a later opaque fill hides: they are not drawn.
    private readonly List<bool> _shownCovered = new();
    private (int Width, int Height) _shownSize;
    // A frame is being written down (between BeginFrame and Present).
    private bool _recordingFrame;
    private bool _redrawAsked = true;
    private bool _replaying;
    private bool _disposed;
    private CanvasFit _fit;
    private (int X, int Y, int Width, int Height)? _scissor;

    /// <param name="canvasSize">The canvas the app lays out in.</param>
    /// <param name="fontPath">The TrueType font all text is drawn with.</param>
    /// <param name="safeArea">The screen's safe area in canvas pixels; the bands outside it are
    /// drawn dark at the end of the app's frame. Null when the whole screen is safe.</param>
    public RaylibRenderer(Vector2 canvasSize, string fontPath, RectF? safeArea = null)
        : this(canvasSize, GlyphAtlas.Load(fontPath, FontBaseSize), safeArea) { }

    /// <param name="decoded">Pictures decoded ahead, while the window opened; the first draw of each takes its image from here.</param>
    internal RaylibRenderer(Vector2 canvasSize, GlyphAtlas font, RectF? safeArea, PictureDecodes? decoded = null)
    {
        CanvasSize = canvasSize;
        _safeArea = safeArea;
        _font = font;
        _decoded = decoded;
        _fit = CurrentFit();
    }

    public Vector2 CanvasSize { get; }

    /// <summary>How the canvas sat in the window for the frame being (or last) drawn.</summary>
    public CanvasFit Fit => _fit;

    /// <summary>The fit for the window as it is now; the window maps pointer positions with it.</summary>
    public CanvasFit CurrentFit() => CanvasFit.For(CanvasSize, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>Frames shown, drawn anew or kept from before.</summary>
    public int FramesPresented { get; private set; }
    /// <summary>Frames actually drawn: the others showed what was already on screen.</summary>
    public int FramesDrawn { get; private set; }
    internal int FontBuilds => _font.Builds;
    internal bool FontIsOneChannel => _font.OneChannel;

    public void BeginFrame(Rgba background)
    {
        _recordingFrame = true;
        _recording.Clear();
        Run(new DrawCommand(DrawCommand.Kind.Begin, default, background));
    }

    /// <summary>Ends the app's drawing: the unsafe bands go over it. Overlays may still draw until <see cref="Present"/>.</summary>
    public void EndFrame() => Run(new DrawCommand(DrawCommand.Kind.End, default, default));

    /// <summary>The next <see cref="Present"/> draws even if nothing changed (the window was uncovered or restored).</summary>
    public void RequestRedraw() => _redrawAsked = true;

    /// <summary>
    /// Ends the frame. When its calls differ from the picture on screen, or the window's size
    /// changed, or a redraw was asked for, the frame is drawn and shown (and the frame-rate target
    /// waited out); otherwise nothing is drawn and false is returned: the caller then polls the
    /// window's input and waits for the next frame itself. A frame in which nothing began counts
    /// as the last one again, fitted to the window as it is now.
    /// </summary>
    public bool Present()
    {
        if (_recordingFrame)
        {
            _recordingFrame = false;
            if (!SamePicture(_recording, _shown))
            {
                (_shown, _recording) = (_recording, _shown);
                CoveredCalls.Find(CollectionsMarshal.AsSpan(_shown), CanvasSize.X, _shownCovered);
                _redrawAsked = true;
            }
        }
        var size = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        FramesPresented++;
        if (!_redrawAsked && size == _shownSize) return false;

        Raylib.BeginDrawing();
        _fit = CanvasFit.For(CanvasSize, size.Item1, size.Item2);
        Replay(_shown);
        ClearScissor();
        Raylib.EndDrawing();
        _shownSize = size;
        _redrawAsked = false;
        FramesDrawn++;
        return true;
    }

    private static bool SamePicture(List<DrawCommand> a, List<DrawCommand> b) =>
        CollectionsMarshal.AsSpan(a).SequenceEqual(CollectionsMarshal.AsSpan(b));

    public void FillRect(RectF rect, Rgba color, float cornerRadius = 0f) =>
        Run(new DrawCommand(DrawCommand.Kind.Fill, rect, color, cornerRadius));

    /// <summary>Draws the outline inside <paramref name="rect"/>, so its outer edge is the rectangle's edge.</summary>
    public void StrokeRect(RectF rect, Rgba color, float thickness, float cornerRadius = 0f) =>
        Run(new DrawCommand(DrawCommand.Kind.Stroke, rect, color, cornerRadius, thickness));

    public void DrawPicture(Picture picture, RectF rect, Rgba tint, float cornerRadius = 0f) =>
        Run(new DrawCommand(DrawCommand.Kind.Picture, rect, tint, cornerRadius, Picture: picture));

    public void DrawTextLine(string text, Vector2 position, float size, Rgba color) =>
        Run(new DrawCommand(DrawCommand.Kind.Text, new RectF(position.X, position.Y, 0f, size), color, Text: text));

    /// <summary>Measured with the same glyphs and advances <see cref="DrawTextLine"/> draws with.</summary>
    public Vector2 MeasureText(string text, float size)
    {
        if (text.Length == 0 || size <= 0f) return new Vector2(0f, MathF.Max(0f, size));
        _font.Require(text);
        var m = Raylib.MeasureTextEx(_font.Font, text, size, 0f);
        return new Vector2(m.X, size);
    }

    public void PushClip(RectF rect) => Run(new DrawCommand(DrawCommand.Kind.PushClip, rect, default));

    public void PopClip() => Run(new DrawCommand(DrawCommand.Kind.PopClip, default, default));

    /// <summary>Saves the last shown frame as a PNG of the window's pixel size at the time.</summary>
    public bool SaveScreenshot(string pngPath, out string reason)
    {
        reason = "";
        if (FramesPresented == 0 || _shown.Count == 0)
        {
            reason = "nothing has been drawn yet";
            return false;
        }
        var (w, h) = (Math.Max(1, _shownSize.Width), Math.Max(1, _shownSize.Height));
        var target = Raylib.LoadRenderTexture(w, h);
        if (target.Id == 0)
        {
            reason = "no off-screen target could be made";
            return false;
        }
        var liveFit = _fit;
        Image image = default;
        try
        {
            Raylib.BeginTextureMode(target);
            _fit = CanvasFit.For(CanvasSize, w, h);
            _replaying = true;
            Replay(_shown);
            ClearScissor();
            Raylib.EndTextureMode();
            image = Raylib.LoadImageFromTexture(target.Texture);
            // Targets are stored bottom-up; the window is opaque, so the PNG is too.
            Raylib.ImageFlipVertical(ref image);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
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
            _replaying = false;
            if (image.Width > 0) Raylib.UnloadImage(image);
            Raylib.UnloadRenderTexture(target);
            _fit = liveFit;
            _clips.Clear();
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _recordingFrame = false;
        foreach (var t in _textures.Values)
            if (t is Texture2D loaded) Raylib.UnloadTexture(loaded);
        _textures.Clear();
        _decoded?.Dispose();
        _font.Dispose();
    }

    // ---------------------------------------------------------------- drawing

    /// <summary>Writes one call down for the frame being made; it is drawn when the frame is presented.</summary>
    private void Run(in DrawCommand c)
    {
        if (_recordingFrame) _recording.Add(c);
    }

    private void Replay(List<DrawCommand> commands)
    {
        _clips.Clear();
        if (commands.Count == 0) Raylib.ClearBackground(BarColor);
        var calls = CollectionsMarshal.AsSpan(commands);
        var covered = commands == _shown ? _shownCovered : null;
        for (var i = 0; i < calls.Length; i++)
            if (covered is null || i >= covered.Count || !covered[i]) Execute(calls[i]);
    }

    private void Execute(in DrawCommand c)
    {
        switch (c.What)
        {
            case DrawCommand.Kind.Begin: Clear(c.Color); break;
            case DrawCommand.Kind.Fill: Fill(c.Rect, c.Color, c.Radius); break;
            case DrawCommand.Kind.Stroke: Stroke(c.Rect, c.Color, c.Thickness, c.Radius); break;
            case DrawCommand.Kind.Picture: Picture(c.Picture!, c.Rect, c.Color, c.Radius); break;
            case DrawCommand.Kind.Text: Text(c.Text!, new Vector2(c.Rect.X, c.Rect.Y), c.Rect.Height, c.Color); break;
            case DrawCommand.Kind.PushClip:
                _clips.Add(_fit.ToWindow(c.Rect).Intersect(CurrentClip));
                ApplyClip();
                break;
            case DrawCommand.Kind.PopClip:
                if (_clips.Count > 0) _clips.RemoveAt(_clips.Count - 1);
                ApplyClip();
                break;
            case DrawCommand.Kind.End:
                _clips.Clear();
                ApplyClip();
                if (_safeArea is RectF safe) DrawUnsafeBands(safe);
                break;
        }
    }

    /// <summary>The canvas gets the background; bars, if the window's shape leaves any, stay black.</summary>
    private void Clear(Rgba background)
    {
        _clips.Clear();
        ClearScissor();
        var area = _fit.CanvasArea;
        Raylib.ClearBackground(ToColor(background.WithAlpha(1f)));
        if (area.X >= 0.5f)
        {
            Raylib.DrawRectangleRec(new Rectangle(0, 0, area.X, area.Height), BarColor);
            Raylib.DrawRectangleRec(new Rectangle(area.Right, 0, area.X + 1, area.Height), BarColor);
        }
        if (area.Y >= 0.5f)
        {
            Raylib.DrawRectangleRec(new Rectangle(0, 0, area.Width, area.Y), BarColor);
            Raylib.DrawRectangleRec(new Rectangle(0, area.Bottom, area.Width, area.Y + 1), BarColor);
        }
        ApplyClip();
    }

    private void Fill(RectF rect, Rgba color, float cornerRadius)
    {
        if (color.A <= 0f || rect.Width <= 0f || rect.Height <= 0f) return;
        var r = _fit.ToWindow(rect);
        var radius = cornerRadius * _fit.Scale;
        if (radius > 0.5f)
            Raylib.DrawRectangleRounded(ToRectangle(r), Roundness(r, radius), 0, ToColor(color));
        else
            Raylib.DrawRectangleRec(ToRectangle(r), ToColor(color));
    }

    private void Stroke(RectF rect, Rgba color, float thickness, float cornerRadius)
    {
        if (color.A <= 0f || thickness <= 0f || rect.Width <= 0f || rect.Height <= 0f) return;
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

    private void Picture(Picture picture, RectF rect, Rgba tint, float cornerRadius)
    {
        if (tint.A <= 0f || rect.Width <= 0f || rect.Height <= 0f) return;
        var r = _fit.ToWindow(rect);
        var drawnScale = MathF.Min(r.Width / Math.Max(1, picture.Width), r.Height / Math.Max(1, picture.Height));
        if (TextureOf(picture, drawnScale) is not Texture2D texture)
        {
            // An unreadable file shows as a plain grey box rather than stopping the frame.
            Fill(rect, new Rgba(0.5f, 0.5f, 0.5f, tint.A), cornerRadius);
            return;
        }
        var radius = MathF.Min(cornerRadius * _fit.Scale, MathF.Min(r.Width, r.Height) / 2f);
        if (radius > 0.5f)
            DrawRoundedTexture(texture, r, radius, ToColor(tint));
        else
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), ToRectangle(r), Vector2.Zero, 0f, ToColor(tint));
    }

    private void Text(string text, Vector2 position, float size, Rgba color)
    {
        if (text.Length == 0 || size <= 0f || color.A <= 0f) return;
        _font.Require(text);
        Raylib.DrawTextEx(_font.Font, text, _fit.ToWindow(position), size * _fit.Scale, 0f, ToColor(color));
    }

    private RectF CurrentClip => _clips.Count == 0 ? _fit.CanvasArea : _clips[^1];

    private void ApplyClip()
    {
        var c = CurrentClip;
        var x0 = (int)MathF.Round(c.X);
        var y0 = (int)MathF.Round(c.Y);
        var x1 = (int)MathF.Round(c.Right);
        var y1 = (int)MathF.Round(c.Bottom);
        var box = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        // Each change of the clip ends a batch of drawing: skip the ones that change nothing.
        if (_scissor == box) return;
        Raylib.BeginScissorMode(box.Item1, box.Item2, box.Item3, box.Item4);
        _scissor = box;
    }

    private void ClearScissor()
    {
        Raylib.EndScissorMode();
        _scissor = null;
    }

    private void DrawUnsafeBands(RectF safe) => UnsafeBands.Draw(CanvasSize, safe, Fill);

    private Texture2D? TextureOf(Picture picture, float drawnScale)
    {
        var wantMipmaps = drawnScale < MipmapBelowScale;
        if (_textures.TryGetValue(picture.FilePath, out var loaded))
        {
            if (loaded is not Texture2D t) return null;
            if (!wantMipmaps || t.Mipmaps > 1 || _replaying) return t;
            // Now drawn smaller than when first loaded: load it again with mipmaps.
            _textures.Remove(picture.FilePath);
            Raylib.UnloadTexture(t);
        }
        StartDrawnSoFar();
        // Decoded ahead while the window opened, or read now; a picture that failed ahead is read again here.
        var widened = false;
        var image = _decoded?.Take(picture.FilePath, out widened) ?? Raylib.LoadImage(picture.FilePath);
        if (image.Width == 0)
        {
            _textures[picture.FilePath] = null;
            return null;
        }
        if (wantMipmaps)
        {
            // Levels are made from the file's own channels, as when it is read here: with an alpha
            // channel the resizer takes its alpha-weighted path instead.
            if (widened) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            // Made on the CPU: cheaper than asking a software GL to build them.
            Raylib.ImageMipmaps(ref image);
        }
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        _textures[picture.FilePath] = texture;
        return texture;
    }

    /// <summary>
    /// Hands what the frame has drawn so far to the graphics context to be drawn now, not when the
    /// frame is shown: a software one then fills it on its own threads while this one reads,
    /// widens and uploads a picture. The order of the drawing, and so its pixels, are unchanged.
    /// </summary>
    private static unsafe void StartDrawnSoFar()
    {
        var flush = GlNative.Flush();
        if (flush is null) return;
        Rlgl.DrawRenderBatchActive();
        flush();
    }

    /// <summary>
    /// A texture over a rounded rectangle: three quads for the straight parts and a small fan
    /// in each corner (long thin triangles across the whole picture cost a software rasteriser dearly).
    /// </summary>
    private static void DrawRoundedTexture(Texture2D texture, RectF r, float radius, Color tint)
    {
        var segments = CornerSegments(radius);
        Rlgl.CheckRenderBatchLimit((3 + 4 * segments) * 4);
        // Quads, as the library's own textured drawing uses: switching the batch to triangles
        // would drop the texture. A fan triangle is a quad whose last corner repeats.
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Quad(r, new RectF(r.X + radius, r.Y, r.Width - 2 * radius, r.Height));
        Quad(r, new RectF(r.X, r.Y + radius, radius, r.Height - 2 * radius));
        Quad(r, new RectF(r.Right - radius, r.Y + radius, radius, r.Height - 2 * radius));
        foreach (var (centre, start) in Corners(r, radius))
        {
            for (var s = 0; s < segments; s++)
            {
                Vertex(r, centre);
                Vertex(r, OnArc(centre, radius, start - 90f * s / segments));
                Vertex(r, OnArc(centre, radius, start - 90f * (s + 1) / segments));
                Vertex(r, OnArc(centre, radius, start - 90f * (s + 1) / segments));
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>One axis-aligned part of <paramref name="whole"/>, corners counter-clockwise on screen.</summary>
    private static void Quad(RectF whole, RectF part)
    {
        if (part.Width <= 0f || part.Height <= 0f) return;
        Vertex(whole, new Vector2(part.X, part.Y));
        Vertex(whole, new Vector2(part.X, part.Bottom));
        Vertex(whole, new Vector2(part.Right, part.Bottom));
        Vertex(whole, new Vector2(part.Right, part.Y));
    }

    private static void Vertex(RectF r, Vector2 p)
    {
        Rlgl.TexCoord2f((p.X - r.X) / r.Width, (p.Y - r.Y) / r.Height);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static int CornerSegments(float radius) => Math.Clamp((int)MathF.Ceiling(radius / 3f), 3, 24);

    /// <summary>
    /// Corner centres with the angle each corner's arc starts at, in on-screen counter-clockwise
    /// order (top left, bottom left, bottom right, top right). With y down, 270° points up and
    /// 180° left, so a falling angle runs counter-clockwise on screen: the winding the window
    /// must get for a triangle to be drawn.
    /// </summary>
    private static (Vector2 Centre, float StartDegrees)[] Corners(RectF r, float radius) =>
    [
        (new Vector2(r.X + radius, r.Y + radius), 270f),
        (new Vector2(r.X + radius, r.Bottom - radius), 180f),
        (new Vector2(r.Right - radius, r.Bottom - radius), 90f),
        (new Vector2(r.Right - radius, r.Y + radius), 0f),
    ];

    private static Vector2 OnArc(Vector2 centre, float radius, float degrees)
    {
        var rad = degrees * MathF.PI / 180f;
        return new Vector2(centre.X + radius * MathF.Cos(rad), centre.Y + radius * MathF.Sin(rad));
    }

    private static float Roundness(RectF r, float radius)
    {
        var half = MathF.Min(r.Width, r.Height) / 2f;
        return half <= 0f ? 0f : MathF.Min(1f, radius / half);
    }

    private static Rectangle ToRectangle(RectF r) => new(r.X, r.Y, r.Width, r.Height);

    internal static Color ToColor(Rgba c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
