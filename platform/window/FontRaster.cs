using Glimmerkin.Platform.Render;
using Raylib_cs;

namespace Glimmerkin.Platform.Window;

/// <summary>
/// The CPU half of loading the font: glyphs rasterised and packed into an atlas image with
/// its mipmaps. It needs no graphics context, so the window can have it made on another
/// thread while the window itself opens; <see cref="GlyphAtlas"/> uploads it.
/// </summary>
internal sealed unsafe class FontRaster : IDisposable
{
    /// <summary>Space around each glyph in the atlas, wide enough that small mipmap levels do not bleed.</summary>
    public const int Padding = 8;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _atlas;

    private FontRaster(int baseSize, int[] codepoints, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
    {
        BaseSize = baseSize;
        Codepoints = codepoints;
        _glyphs = glyphs;
        _recs = recs;
        _atlas = atlas;
    }

    public int BaseSize { get; }
    public IReadOnlyList<int> Codepoints { get; }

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
        return new FontRaster(baseSize, codepoints, glyphs, recs, atlas);
    }

    /// <summary>Uploads the atlas; the returned font owns the glyph tables from then on. Needs the window's context.</summary>
    public Font Upload()
    {
        if (_glyphs is null) throw new InvalidOperationException("this font raster was already uploaded");
        var texture = Raylib.LoadTextureFromImage(_atlas);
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
        Raylib.UnloadImage(_atlas);
        _atlas = default;
        return font;
    }

    public void Dispose()
    {
        if (_glyphs is null) return;
        Raylib.UnloadFontData(_glyphs, Codepoints.Count);
        Raylib.MemFree(_recs);
        Raylib.UnloadImage(_atlas);
        _glyphs = null;
        _recs = null;
    }
}
