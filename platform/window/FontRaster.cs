using System.Runtime.InteropServices;
using Glimmerkin.Platform.Render;
using Raylib_cs;

namespace Glimmerkin.Platform.Window;

/// <summary>
/// The CPU half of loading the font: glyphs rasterised and packed into an atlas image with
/// its mipmaps. It needs no graphics context, so the window can have it made on another
/// thread while the window itself opens; <see cref="GlyphAtlas"/> uploads it.
/// The atlas is white everywhere and only its coverage (alpha) varies, so where the graphics
/// context can show a one-channel texture as white with that channel for alpha, only the
/// coverage is kept and uploaded: half the bytes of a white-and-alpha texture, and the same
/// pixels drawn.
/// </summary>
internal sealed unsafe class FontRaster : IDisposable
{
    /// <summary>Space around each glyph in the atlas, wide enough that small mipmap levels do not bleed.</summary>
    public const int Padding = 8;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    // The atlas as the glyphs were packed (white and alpha), or, when its white is white
    // throughout, null and only the alpha of every level in _coverage.
    private Image _atlas;
    private byte* _coverage;
    private readonly int _width;
    private readonly int _height;
    private readonly int _mipmaps;

    private FontRaster(int baseSize, int[] codepoints, GlyphInfo* glyphs, Rectangle* recs, Image atlas, byte* coverage)
    {
        BaseSize = baseSize;
        Codepoints = codepoints;
        _glyphs = glyphs;
        _recs = recs;
        _atlas = atlas;
        _coverage = coverage;
        (_width, _height, _mipmaps) = (atlas.Width, atlas.Height, atlas.Mipmaps);
    }

    public int BaseSize { get; }
    public IReadOnlyList<int> Codepoints { get; }

    /// <summary>True when only the coverage was kept (the atlas's white is white throughout).</summary>
    public bool CoverageOnly => _coverage is not null;

    public static FontRaster Make(byte[] ttf, int baseSize, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = ttf)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, ttf.Length, baseSize, cps, codepoints.Length, FontType.Default);
        if (glyphs is null) throw new InvalidDataException("the font file could not be read");

        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, baseSize, Padding, 0);
        // The glyphs' own bitmaps are only needed to build the atlas.
        for (var i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        Raylib.ImageMipmaps(ref atlas);
        var coverage = CoverageOf(atlas);
        if (coverage is not null)
        {
            Raylib.UnloadImage(atlas);
            atlas = atlas with { Data = null };
        }
        return new FontRaster(baseSize, codepoints, glyphs, recs, atlas, coverage);
    }

    /// <summary>
    /// The alpha of every pixel of every level of a white-and-alpha atlas, in the same order; null
    /// when the atlas is of another format or its white channel is not white throughout (then
    /// only the two channels together draw it).
    /// </summary>
    private static byte* CoverageOf(Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Data is null) return null;
        var pixels = AllLevelsBytes(atlas.Width, atlas.Height, atlas.Mipmaps, PixelFormat.UncompressedGrayscale);
        var pairs = new ReadOnlySpan<byte>(atlas.Data, checked(pixels * 2));
        var coverage = (byte*)NativeMemory.Alloc((nuint)pixels);
        var alpha = new Span<byte>(coverage, pixels);
        for (var i = 0; i < pixels; i++)
        {
            if (pairs[2 * i] != 255)
            {
                NativeMemory.Free(coverage);
                return null;
            }
            alpha[i] = pairs[2 * i + 1];
        }
        return coverage;
    }

    /// <summary>The bytes of a texture's levels together, each level half the one before (no side below 1), as the window library lays them out.</summary>
    internal static int AllLevelsBytes(int width, int height, int mipmaps, PixelFormat format)
    {
        var bytes = 0L;
        for (var level = 0; level < Math.Max(1, mipmaps); level++)
        {
            bytes += Raylib.GetPixelDataSize(width, height, format);
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return checked((int)bytes);
    }

    /// <summary>
    /// Uploads the atlas; the returned font owns the glyph tables from then on. Needs the window's
    /// context. <paramref name="oneChannel"/> false uploads white and alpha even where the coverage
    /// alone would do (to compare the two).
    /// </summary>
    public Font Upload(bool oneChannel = true)
    {
        if (_glyphs is null) throw new InvalidOperationException("this font raster was already uploaded");
        var texture = UploadAtlas(oneChannel);
        if (texture.Id == 0) throw new InvalidOperationException("the font atlas could not be uploaded");
        Raylib.SetTextureFilter(texture, texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = Codepoints.Count,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = _recs,
            Glyphs = _glyphs,
        };
        _glyphs = null;
        _recs = null;
        FreeAtlas();
        return font;
    }

    private Texture2D UploadAtlas(bool oneChannel)
    {
        if (_coverage is null) return Raylib.LoadTextureFromImage(_atlas);
        if (oneChannel && CoverageTexture.CanShow())
        {
            var id = Rlgl.LoadTexture(_coverage, _width, _height, PixelFormat.UncompressedGrayscale, _mipmaps);
            if (id != 0 && CoverageTexture.ShowAsWhite(id))
                return new Texture2D { Id = id, Width = _width, Height = _height, Mipmaps = _mipmaps, Format = PixelFormat.UncompressedGrayscale };
            if (id != 0) Rlgl.UnloadTexture(id);
        }
        // White and alpha again, from the coverage: the very texels the atlas had.
        var pixels = AllLevelsBytes(_width, _height, _mipmaps, PixelFormat.UncompressedGrayscale);
        var pairs = (byte*)NativeMemory.Alloc((nuint)pixels * 2);
        try
        {
            for (var i = 0; i < pixels; i++)
            {
                pairs[2 * i] = 255;
                pairs[2 * i + 1] = _coverage[i];
            }
            var id = Rlgl.LoadTexture(pairs, _width, _height, PixelFormat.UncompressedGrayAlpha, _mipmaps);
            return new Texture2D { Id = id, Width = _width, Height = _height, Mipmaps = _mipmaps, Format = PixelFormat.UncompressedGrayAlpha };
        }
        finally
        {
            NativeMemory.Free(pairs);
        }
    }

    private void FreeAtlas()
    {
        if (_atlas.Data is not null) Raylib.UnloadImage(_atlas);
        _atlas = default;
        if (_coverage is not null) NativeMemory.Free(_coverage);
        _coverage = null;
    }

    public void Dispose()
    {
        if (_glyphs is null) return;
        Raylib.UnloadFontData(_glyphs, Codepoints.Count);
        Raylib.MemFree(_recs);
        FreeAtlas();
        _glyphs = null;
        _recs = null;
    }
}
