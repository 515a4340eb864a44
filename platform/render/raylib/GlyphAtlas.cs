using System.Text;
using Raylib_cs;

namespace Glimmerkin.Platform.Render.Window;

/// <summary>
/// The shipped font, rasterised once at a large size and drawn scaled with filtering, so
/// text stays smooth at any window size. It starts with Latin-1 and common punctuation;
/// a character outside that set rebuilds the atlas once with it added.
/// </summary>
internal sealed class GlyphAtlas : IDisposable
{
    private static readonly int[] ExtraCodepoints =
    [
        0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026,
        0x2039, 0x203A, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713,
    ];

    private readonly string _path;
    private readonly SortedSet<int> _codepoints = new();
    private Font _font;
    private bool _loaded;

    public GlyphAtlas(string path, int baseSize)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"font not found: {path}", path);
        _path = path;
        BaseSize = baseSize;
        for (var c = 32; c <= 126; c++) _codepoints.Add(c);
        for (var c = 160; c <= 255; c++) _codepoints.Add(c);
        foreach (var c in ExtraCodepoints) _codepoints.Add(c);
        Load();
    }

    public int BaseSize { get; }
    public Font Font => _font;
    public int GlyphCount => _codepoints.Count;
    /// <summary>How many times the atlas was built (once, plus once per batch of new characters).</summary>
    public int Builds { get; private set; }

    /// <summary>Makes sure every character of <paramref name="text"/> is in the atlas.</summary>
    public void Require(string text)
    {
        List<int>? missing = null;
        foreach (var rune in text.EnumerateRunes())
        {
            var v = rune.Value;
            if (v < 32 || _codepoints.Contains(v)) continue;
            (missing ??= new()).Add(v);
        }
        if (missing is null) return;
        foreach (var v in missing) _codepoints.Add(v);
        Load();
    }

    private void Load()
    {
        var codepoints = _codepoints.ToArray();
        var font = Raylib.LoadFontEx(_path, BaseSize, codepoints, codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
            throw new InvalidDataException($"could not load the font {_path}");
        // Mipmaps keep small text smooth when the large glyphs are drawn far below their size.
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        if (_loaded) Raylib.UnloadFont(_font);
        _font = font;
        _loaded = true;
        Builds++;
    }

    public void Dispose()
    {
        if (!_loaded) return;
        Raylib.UnloadFont(_font);
        _loaded = false;
    }
}
