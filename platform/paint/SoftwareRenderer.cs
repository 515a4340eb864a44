/*
 * Paints frames with SkiaSharp into one memory surface that lives as long as the renderer, and
 * converts pictures between pixels and PNG files. A frame runs from BeginFrame through drawing
 * calls to EndFrame, after which Pixels copies the result out; read sooner, it lacks the bands
 * over the unsafe area. The drawing calls share the paints, the text font and the clip stack and
 * change them as they go, so calls must not overlap. Measuring and drawing text use the same
 * FontMetrics advances, so a layout made from measured widths matches what is painted.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;
using SkiaSharp;

namespace Glimmerkin.Platform.Paint;

/// <summary>
/// Paints a frame into a picture on the CPU, with no display, the way the window draws it:
/// shapes with hard edges (the window draws without multisampling), corners as round as the
/// window's, pictures filtered and tinted as its textures are, text from the same font file at
/// the window's sizes, advances and baselines (see <see cref="FontMetrics"/>), clips on whole
/// pixels, and the unsafe bands of the screen over the app's frame. One pixel is one canvas pixel.
/// </summary>
public sealed class SoftwareRenderer : IPictureCanvas
{
    /// <summary>The most pixels a PNG read for comparison may have (a 8k × 8k picture).</summary>
    private const long MaxPngPixels = 8192L * 8192L;

    private readonly RectF? _safeArea;
    private readonly SKSurface _surface;
    private readonly SKCanvas _canvas;
    private readonly FontMetrics _font;
    private readonly SKFont _textFont;
    private readonly SKPaint _shapePaint = new() { IsAntialias = false, Style = SKPaintStyle.Fill };
    private readonly SKPaint _textPaint = new() { IsAntialias = true, Style = SKPaintStyle.Fill };
    /// <summary>
    /// Each entry is already cut to the one below it, so the last alone is the clip in force.
    /// </summary>
    private readonly List<RectF> _clips = new();
    private readonly Dictionary<string, SKImage?> _pictures = new(StringComparer.Ordinal);
    private readonly int _width;
    private readonly int _height;
    private bool _disposed;

    public SoftwareRenderer(PictureSpec canvas)
    {
        CanvasSize = canvas.CanvasSize;
        _safeArea = canvas.SafeArea;
        // The picture has whole pixels and at least one each way, so 360.4 × 0.2 becomes 360 × 1;
        // CanvasSize keeps the unrounded values.
        _width = Math.Max(1, (int)MathF.Round(canvas.CanvasSize.X));
        _height = Math.Max(1, (int)MathF.Round(canvas.CanvasSize.Y));
        if (!File.Exists(canvas.FontPath)) throw new FileNotFoundException($"font not found: {canvas.FontPath}", canvas.FontPath);
        var typeface = SKTypeface.FromData(SKData.CreateCopy(BoundedFile.ReadAllBytes(canvas.FontPath, BoundedFile.AssetFileLimit)))
            ?? throw new InvalidDataException($"the font {canvas.FontPath} could not be read");
        _font = new FontMetrics(typeface);
        // The 12 is only a starting size, as DrawTextLine sets the size before it builds a run.
        // Hinting is off and positions may be fractional, so glyphs stay where the scaled advances
        // put them.
        _textFont = new SKFont(typeface, 12f)
        {
            Edging = SKFontEdging.Antialias,
            Hinting = SKFontHinting.None,
            Subpixel = true,
            LinearMetrics = true,
        };
        _surface = SKSurface.Create(new SKImageInfo(_width, _height, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new InvalidOperationException($"no {_width} × {_height} picture could be made");
        _canvas = _surface.Canvas;
    }

    public Vector2 CanvasSize { get; }

    public void BeginFrame(Rgba background)
    {
        _clips.Clear();
        // Clear fills only inside the current clip, so one left from the last frame has to go
        // first. Alpha is forced to 1 to give the frame an opaque base.
        _canvas.RestoreToCount(1);
        _canvas.Clear(ToColor(background.WithAlpha(1f)));
    }

    public void EndFrame()
    {
        // A push left without its pop would otherwise cut off the bands, which are drawn across
        // the whole canvas. With no safe area there are no bands.
        _clips.Clear();
        ApplyClip();
        if (_safeArea is RectF safe) UnsafeBands.Draw(CanvasSize, safe, FillRect);
    }

    public void FillRect(RectF rect, Rgba color, float cornerRadius = 0f)
    {
        if (color.A <= 0f || rect.Width <= 0f || rect.Height <= 0f) return;
        _shapePaint.Color = ToColor(color);
        // Half the shorter side is the roundest a corner can be: a 100 × 20 rectangle asked for a
        // radius of 50 gets 10.
        var radius = MathF.Min(cornerRadius, MathF.Min(rect.Width, rect.Height) / 2f);
        if (cornerRadius > 0.5f) _canvas.DrawRoundRect(ToRect(rect), radius, radius, _shapePaint);
        else _canvas.DrawRect(ToRect(rect), _shapePaint);
    }

    /// <summary>The band between the rectangle and one <paramref name="thickness"/> inside it, as the window's outline lies.</summary>
    public void StrokeRect(RectF rect, Rgba color, float thickness, float cornerRadius = 0f)
    {
        if (color.A <= 0f || thickness <= 0f || rect.Width <= 0f || rect.Height <= 0f) return;
        // Past half the shorter side the band would cross itself, so a 100 × 12 rectangle with
        // thickness 10 uses 6; the inner rectangle is then 88 × 0 and the whole shape fills.
        var t = MathF.Min(thickness, MathF.Min(rect.Width, rect.Height) / 2f);
        var inner = new RectF(rect.X + t, rect.Y + t, MathF.Max(0, rect.Width - 2 * t), MathF.Max(0, rect.Height - 2 * t));
        // Even-odd filling leaves out what lies inside both outlines, so the inner one cuts the
        // hole although both run clockwise.
        using var band = new SKPathBuilder { FillType = SKPathFillType.EvenOdd };
        if (cornerRadius <= 0.5f)
        {
            band.AddRect(ToRect(rect), SKPathDirection.Clockwise);
            band.AddRect(ToRect(inner), SKPathDirection.Clockwise);
        }
        else
        {
            // The window rounds the inner edge and keeps the band's width round the corner.
            var innerRadius = MathF.Min(MathF.Max(0f, cornerRadius - t), MathF.Min(inner.Width, inner.Height) / 2f);
            // The outer radius follows from the inner one, not from the request. For a 100 × 40
            // rectangle with thickness 4, a corner of 12 gives 8 inside and 12 outside, while 50
            // is held to 16 inside and 20 outside. A corner no larger than the thickness gives 0
            // for both, so the outer edge is square too.
            var outerRadius = innerRadius > 0f ? innerRadius + t : 0f;
            band.AddRoundRect(new SKRoundRect(ToRect(rect), outerRadius, outerRadius), SKPathDirection.Clockwise);
            band.AddRoundRect(new SKRoundRect(ToRect(inner), innerRadius, innerRadius), SKPathDirection.Clockwise);
        }
        _shapePaint.Color = ToColor(color);
        using var path = band.Detach();
        _canvas.DrawPath(path, _shapePaint);
    }

    public void DrawPicture(Picture picture, RectF rect, Rgba tint, float cornerRadius = 0f)
    {
        if (tint.A <= 0f || rect.Width <= 0f || rect.Height <= 0f) return;
        if (ImageOf(picture) is not SKImage image)
        {
            // An unreadable file shows as a plain grey box, as in the window.
            FillRect(rect, new Rgba(0.5f, 0.5f, 0.5f, tint.A), cornerRadius);
            return;
        }
        // The picture is stretched to the rectangle without keeping its proportions, and the side
        // shrunk more picks the filter. A 1000 × 500 picture in 400 × 400 has scales 0.4 and 0.8;
        // 0.4 is under a half, so it is sampled from mipmaps, as linear filtering alone would skip
        // source pixels.
        var drawnScale = MathF.Min(rect.Width / image.Width, rect.Height / image.Height);
        var sampling = drawnScale < 0.5f
            ? new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear)
            : new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None);
        using var paint = new SKPaint { IsAntialias = false };
        // Modulate multiplies each channel by the tint's, alpha included, so a white tint with
        // alpha 0.5 fades the picture. Opaque white would change nothing and needs no filter.
        if (tint != Rgba.White) paint.ColorFilter = SKColorFilter.CreateBlendMode(ToColor(tint), SKBlendMode.Modulate);
        var radius = MathF.Min(cornerRadius, MathF.Min(rect.Width, rect.Height) / 2f);
        // Restoring to this count drops the rounded clip alone and leaves the one set by PushClip
        // in place.
        var saved = _canvas.Save();
        if (radius > 0.5f) _canvas.ClipRoundRect(new SKRoundRect(ToRect(rect), radius, radius), SKClipOperation.Intersect, antialias: false);
        _canvas.DrawImage(image, ToRect(rect), sampling, paint);
        _canvas.RestoreToCount(saved);
    }

    public void DrawTextLine(string text, Vector2 position, float size, Rgba color)
    {
        if (text.Length == 0 || size <= 0f || color.A <= 0f) return;
        var glyphs = new List<ushort>(text.Length);
        var points = new List<SKPoint>(text.Length);
        var perRasterPixel = size / FontMetrics.RasterSize;
        var baseline = position.Y + _font.BaselineAtRaster * perRasterPixel;
        // The pen counts whole pixels at the raster size and is scaled only when a point is
        // placed, so rounding does not build up along the line. At size 24 the factor is 0.25, and
        // after advances of 50 and 47 the next glyph stands 24.25 to the right of the start.
        var pen = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            var (glyph, advance) = _font.Glyph(rune.Value);
            // Spaces and tabs move the pen but draw nothing. A tab moves it by the advance of '?',
            // the glyph FontMetrics gives control characters; a line break is drawn as that '?',
            // so callers split lines first.
            if (rune.Value is not (' ' or '\t'))
            {
                glyphs.Add(glyph);
                points.Add(new SKPoint(position.X + pen * perRasterPixel, baseline));
            }
            pen += advance;
        }
        if (glyphs.Count == 0) return;
        _textFont.Size = _font.EmSize(size);
        using var builder = new SKTextBlobBuilder();
        builder.AddPositionedRun(CollectionsMarshal.AsSpan(glyphs), _textFont, CollectionsMarshal.AsSpan(points));
        using var blob = builder.Build();
        if (blob is null) return;
        _textPaint.Color = ToColor(color);
        _canvas.DrawText(blob, 0, 0, _textPaint);
    }

    /// <summary>Measured with the advances the window's font atlas has.</summary>
    public Vector2 MeasureText(string text, float size)
    {
        // Empty text still has the height of a line, and a negative size counts as 0.
        if (text.Length == 0 || size <= 0f) return new Vector2(0f, MathF.Max(0f, size));
        return new Vector2(_font.Width(text, size), size);
    }

    public void PushClip(RectF rect)
    {
        // The first clip is cut to the picture and later ones to the clip around them, so a nested
        // clip cannot reach outside its parent.
        _clips.Add(_clips.Count == 0 ? rect.Intersect(new RectF(0, 0, _width, _height)) : rect.Intersect(_clips[^1]));
        ApplyClip();
    }

    public void PopClip()
    {
        // A pop with nothing pushed is harmless and leaves the frame unclipped.
        if (_clips.Count > 0) _clips.RemoveAt(_clips.Count - 1);
        ApplyClip();
    }

    public PixelImage Pixels()
    {
        var bytes = new byte[_width * _height * 4];
        var info = new SKImageInfo(_width, _height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        // The array is pinned because Skia writes through a raw address, which the garbage
        // collector must not move meanwhile.
        var handle = GCHandle.Alloc(bytes, GCHandleType.Pinned);
        try
        {
            if (!_surface.ReadPixels(info, handle.AddrOfPinnedObject(), info.RowBytes, 0, 0))
                throw new InvalidOperationException("the picture's pixels could not be read");
        }
        finally
        {
            handle.Free();
        }
        // The screen is opaque, as the window's screenshot is.
        for (var i = 3; i < bytes.Length; i += 4) bytes[i] = 255;
        return new PixelImage(_width, _height, bytes);
    }

    public byte[] EncodePng(PixelImage image)
    {
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Opaque);
        using var picture = SKImage.FromPixelCopy(info, image.Rgba) ?? throw new IOException($"could not make a PNG of {image.Width} × {image.Height} pixels");
        using var png = picture.Encode(SKEncodedImageFormat.Png, 100) ?? throw new IOException("could not encode the PNG");
        return png.ToArray();
    }

    public void WritePng(string path, PixelImage image)
    {
        // Encoding comes before the file is opened, so a failure there leaves an existing file as
        // it was.
        var bytes = EncodePng(image);
        var full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { } folder) Directory.CreateDirectory(folder);
        using var file = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.None);
        file.Write(bytes);
    }

    public PixelImage ReadPng(string path)
    {
        var bytes = BoundedFile.ReadAllBytes(path, BoundedFile.AssetFileLimit);
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data) ?? throw new InvalidDataException($"{path} is not a picture");
        var (w, h) = (codec.Info.Width, codec.Info.Height);
        // The size comes from the file's header and is checked before a buffer is made for it. The
        // product is taken as long, since 65536 × 65536 would wrap to 0 in an int and pass.
        if (w <= 0 || h <= 0 || (long)w * h > MaxPngPixels) throw new InvalidDataException($"{path} is {w} × {h} pixels: too large to compare");
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[info.BytesSize];
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            var result = codec.GetPixels(info, handle.AddrOfPinnedObject());
            // A file that ends early is accepted with what could be decoded; other failures throw.
            if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput)) throw new InvalidDataException($"{path} could not be decoded ({result})");
        }
        finally
        {
            handle.Free();
        }
        return new PixelImage(w, h, pixels);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var image in _pictures.Values) image?.Dispose();
        _pictures.Clear();
        _surface.Dispose();
        _textFont.Dispose();
        _shapePaint.Dispose();
        _textPaint.Dispose();
        _font.Typeface.Dispose();
    }

    private void ApplyClip()
    {
        // Canvas clips can only shrink, so the old one is dropped and the new one set on the bare
        // canvas. This discards all saved canvas states, so it must not run between a Save and its
        // restore elsewhere.
        _canvas.RestoreToCount(1);
        if (_clips.Count == 0) return;
        var c = _clips[^1];
        // Whole pixels, as the window's scissor box.
        var x0 = MathF.Round(c.X);
        var y0 = MathF.Round(c.Y);
        var x1 = MathF.Round(c.Right);
        var y1 = MathF.Round(c.Bottom);
        _canvas.Save();
        // Taking the larger edge turns an inside-out rectangle into an empty one, which lets
        // nothing be drawn.
        _canvas.ClipRect(new SKRect(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1)), SKClipOperation.Intersect, antialias: false);
    }

    private SKImage? ImageOf(Picture picture)
    {
        // Failures are kept as null too, so a bad file is tried once and then stays a grey box. A
        // file changed on disk later is not read again by this renderer.
        if (_pictures.TryGetValue(picture.FilePath, out var known)) return known;
        SKImage? image = null;
        try
        {
            image = SKImage.FromEncodedData(BoundedFile.ReadAllBytes(picture.FilePath, BoundedFile.AssetFileLimit))?.ToRasterImage(ensurePixelData: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            image = null;
        }
        _pictures[picture.FilePath] = image;
        return image;
    }

    private static SKRect ToRect(RectF r) => new(r.X, r.Y, r.Right, r.Bottom);

    private static SKColor ToColor(Rgba c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Values outside 0 to 1 are held to the ends: 1.2 gives 306, then 255. Without the clamp the
    /// cast could wrap.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
