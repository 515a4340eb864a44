using System.Buffers.Binary;
using SkiaSharp;

namespace Glimmerkin.Platform.Paint;

/// <summary>
/// The shipped font's sizes as the window sets them: a text's size is the height from the
/// font's ascent to its descent, each glyph's advance is whole pixels at the size the window
/// rasterises the font at (96 px), scaled from there, and glyphs are not kerned. Measuring and
/// placing glyphs this way breaks lines and sets baselines where the window does.
/// </summary>
internal sealed class FontMetrics
{
    /// <summary>The pixel size the window rasterises the font at; advances are whole pixels there.</summary>
    public const int RasterSize = 96;

    private readonly SKTypeface _typeface;
    private readonly SKFont _lookup;
    private readonly ushort[] _advances;
    private readonly Dictionary<int, (ushort Glyph, int Advance)> _byCodepoint = new();
    private readonly int _heightUnits;

    public FontMetrics(SKTypeface typeface)
    {
        _typeface = typeface;
        _lookup = new SKFont(typeface, 12f);
        var head = typeface.GetTableData(Tag("head"));
        var hhea = typeface.GetTableData(Tag("hhea"));
        var hmtx = typeface.GetTableData(Tag("hmtx"));
        if (head is not { Length: >= 54 } || hhea is not { Length: >= 36 } || hmtx is null)
            throw new InvalidDataException("the font has no usable size tables (head, hhea, hmtx)");
        UnitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(head.AsSpan(18));
        var ascent = BinaryPrimitives.ReadInt16BigEndian(hhea.AsSpan(4));
        var descent = BinaryPrimitives.ReadInt16BigEndian(hhea.AsSpan(6));
        var metrics = Math.Min(BinaryPrimitives.ReadUInt16BigEndian(hhea.AsSpan(34)), hmtx.Length / 4);
        _heightUnits = ascent - descent;
        if (UnitsPerEm == 0 || _heightUnits <= 0 || metrics == 0) throw new InvalidDataException("the font's size tables are malformed");
        _advances = new ushort[metrics];
        for (var i = 0; i < metrics; i++) _advances[i] = BinaryPrimitives.ReadUInt16BigEndian(hmtx.AsSpan(i * 4));
        // The window's glyphs hang from a whole-pixel baseline at its raster size.
        BaselineAtRaster = (int)(ascent * RasterScale);
    }

    public int UnitsPerEm { get; }
    /// <summary>Pixels per font unit at the raster size.</summary>
    private float RasterScale => (float)RasterSize / _heightUnits;
    /// <summary>How far the baseline lies below a line's top, in pixels at the raster size.</summary>
    public int BaselineAtRaster { get; }

    /// <summary>The em size that makes a text <paramref name="size"/> pixels from ascent to descent.</summary>
    public float EmSize(float size) => size * UnitsPerEm / _heightUnits;

    /// <summary>The glyph for <paramref name="codepoint"/> and its advance in whole pixels at the raster size.</summary>
    public (ushort Glyph, int Advance) Glyph(int codepoint)
    {
        if (_byCodepoint.TryGetValue(codepoint, out var known)) return known;
        // Control characters are not in the window's glyph set: it draws them as its fallback, '?'.
        var glyph = _lookup.GetGlyph(codepoint < 32 ? '?' : codepoint);
        var units = _advances[Math.Min(glyph, _advances.Length - 1)];
        var entry = (glyph, (int)(units * RasterScale));
        _byCodepoint[codepoint] = entry;
        return entry;
    }

    /// <summary>The width of one line at <paramref name="size"/> pixels.</summary>
    public float Width(string text, float size)
    {
        var total = 0;
        foreach (var rune in text.EnumerateRunes()) total += Glyph(rune.Value).Advance;
        return total * size / RasterSize;
    }

    public SKTypeface Typeface => _typeface;

    private static uint Tag(string name) => (uint)(name[0] << 24 | name[1] << 16 | name[2] << 8 | name[3]);
}
