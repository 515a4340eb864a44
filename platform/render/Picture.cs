using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Render;

/// <summary>
/// A PNG picture from assets/: an immutable value (two pictures of the same file are equal). Its
/// size is read from the file's header, so headless runs know it without a GPU; a window's
/// renderer loads the pixels on first draw and keeps the texture for as long as the window is open.
/// </summary>
public sealed class Picture : ISceneValue<Picture>, IEquatable<Picture>
{
    private Picture(string path, string assetName, int width, int height)
    {
        FilePath = path;
        AssetName = assetName;
        Width = width;
        Height = height;
    }

    public string FilePath { get; }
    /// <summary>The path relative to assets/, as scene files name it.</summary>
    public string AssetName { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Scene files name a picture by its path under assets/, such as "tips/tip01.png".</summary>
    public static Picture ReadScene(System.Text.Json.JsonElement value, SceneValueContext context) =>
        value.ValueKind == System.Text.Json.JsonValueKind.String && !string.IsNullOrWhiteSpace(value.GetString())
            ? Open(context.AssetsFolder, value.GetString()!)
            : throw new FormatException("expected the path of a PNG under assets/, such as \"tips/tip01.png\"");

    /// <summary>Opens a PNG under <paramref name="assetsFolder"/>; throws with a clear message when it is missing or not a PNG.</summary>
    public static Picture Open(string assetsFolder, string assetName)
    {
        var path = Path.GetFullPath(Path.Combine(assetsFolder, assetName));
        if (!File.Exists(path)) throw Missing(assetsFolder, assetName);
        Span<byte> header = stackalloc byte[24];
        using (var fs = RegularFile.OpenRead(path))
        {
            if (fs.Read(header) < 24 || header[0] != 0x89 || header[1] != (byte)'P' || header[2] != (byte)'N' || header[3] != (byte)'G')
                throw new InvalidDataException($"'{assetName}' is not a PNG file");
        }
        var w = (header[16] << 24) | (header[17] << 16) | (header[18] << 8) | header[19];
        var h = (header[20] << 24) | (header[21] << 16) | (header[22] << 8) | header[23];
        return new Picture(path, assetName, w, h);
    }

    // Made apart from Open: a fault type Open names itself is set up at the first picture a start opens, thrown or not.
    private static FileNotFoundException Missing(string assetsFolder, string assetName) =>
        new($"no picture at '{assetName}' (looked in {assetsFolder})");

    public bool Equals(Picture? other) =>
        other is not null && FilePath == other.FilePath && Width == other.Width && Height == other.Height;

    public override bool Equals(object? obj) => Equals(obj as Picture);

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(FilePath);

    public override string ToString() => AssetName;
}
