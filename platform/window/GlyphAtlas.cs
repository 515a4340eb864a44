using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;
using Raylib_cs;

namespace Glimmerkin.Platform.Window;

/// <summary>
/// The shipped font, rasterised once at a large size and drawn scaled with filtering over
/// mipmaps, so text stays smooth at any window size. It starts with Latin-1 and common
/// punctuation; a character outside that set rebuilds the atlas once with it added.
/// </summary>
internal sealed class GlyphAtlas : IDisposable
{
    private static readonly int[] ExtraCodepoints =
    [
        0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026,
        0x2039, 0x203A, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713,
    ];

    private readonly byte[] _ttf;
    private readonly SortedSet<int> _codepoints;
    private readonly bool _oneChannel;
    private Font _font;
    private bool _loaded;

    private GlyphAtlas(byte[] ttf, FontRaster raster, bool oneChannel = true)
    {
        _ttf = ttf;
        _oneChannel = oneChannel;
        BaseSize = raster.BaseSize;
        _codepoints = new SortedSet<int>(raster.Codepoints);
        Install(raster);
    }

    /// <summary>
    /// Starts rasterising the font on a worker thread; <see cref="FromPrepared"/> finishes
    /// the job once the window (and its graphics context) exists.
    /// </summary>
    public static Task<(byte[] Ttf, FontRaster Raster)> Prepare(string path, int baseSize)
    {
        var ttf = ReadFont(path);
        return Task.Run(() => (ttf, FontRaster.Make(ttf, baseSize, StartingCodepoints())));
    }

    /// <summary>
    /// Rasterises and uploads the font on this thread. <paramref name="oneChannel"/> false keeps
    /// the atlas in white and alpha even where its coverage alone would draw it.
    /// </summary>
    public static GlyphAtlas Load(string path, int baseSize, bool oneChannel = true)
    {
        var ttf = ReadFont(path);
        return new GlyphAtlas(ttf, FontRaster.Make(ttf, baseSize, StartingCodepoints()), oneChannel);
    }

    public static GlyphAtlas FromPrepared(Task<(byte[] Ttf, FontRaster Raster)> prepared)
    {
        var (ttf, raster) = prepared.GetAwaiter().GetResult();
        return new GlyphAtlas(ttf, raster);
    }

    /// <summary>Frees a prepared font that will not be used (the window did not open).</summary>
    public static void Discard(Task<(byte[] Ttf, FontRaster Raster)> prepared) =>
        prepared.ContinueWith(t => { if (t.IsCompletedSuccessfully) t.Result.Raster.Dispose(); }, TaskScheduler.Default);

    public int BaseSize { get; }
    public Font Font => _font;
    /// <summary>The atlas's texture holds the coverage alone (one channel, drawn as white and that alpha).</summary>
    public bool OneChannel => _loaded && _font.Texture.Format == PixelFormat.UncompressedGrayscale;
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
        Install(FontRaster.Make(_ttf, BaseSize, _codepoints.ToArray()));
    }

    private void Install(FontRaster raster)
    {
        using (raster)
        {
            var font = raster.Upload(_oneChannel);
            if (_loaded) Raylib.UnloadFont(_font);
            _font = font;
            _loaded = true;
            Builds++;
        }
    }

    private static int[] StartingCodepoints()
    {
        var set = new List<int>();
        for (var c = 32; c <= 126; c++) set.Add(c);
        for (var c = 160; c <= 255; c++) set.Add(c);
        set.AddRange(ExtraCodepoints);
        return set.ToArray();
    }

    private static byte[] ReadFont(string path) =>
        File.Exists(path) ? BoundedFile.ReadAllBytes(path, BoundedFile.AssetFileLimit) : throw new FileNotFoundException($"font not found: {path}", path);

    public void Dispose()
    {
        if (!_loaded) return;
        Raylib.UnloadFont(_font);
        _loaded = false;
    }
}
