namespace Glimmerkin.Platform.Engine;

/// <summary>
/// Reads data files whole, after checking that they are plain files (<see cref="RegularFile"/>)
/// and that their size could be real: a file far larger than any the app writes or ships is
/// refused before a byte of it is read, and a read stops at the limit whatever the file claims.
/// </summary>
public static class BoundedFile
{
    /// <summary>Settings and store files: a few hundred bytes in practice.</summary>
    public const long SmallFileLimit = 1L << 20;

    /// <summary>Scene and template files: tens of kilobytes in practice.</summary>
    public const long SceneFileLimit = 16L << 20;

    /// <summary>Other files shipped in the assets, read whole: the package content (the mods the installer copies), the font. A few MiB in practice.</summary>
    public const long AssetFileLimit = 64L << 20;

    /// <summary>
    /// The file's text (UTF-8). Throws <see cref="InvalidDataException"/> when it is larger than
    /// <paramref name="maxBytes"/>, <see cref="IOException"/> when it is not a plain file, and the
    /// usual IO exceptions when it cannot be read.
    /// </summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        var (buffer, length) = Read(path, maxBytes);
        var bytes = buffer.AsSpan(0, length);
        if (bytes.StartsWith(Utf8Mark)) bytes = bytes[Utf8Mark.Length..];
        return System.Text.Encoding.UTF8.GetString(bytes);
    }

    /// <summary>The file's bytes, with the same checks as <see cref="ReadAllText"/>.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        var (buffer, length) = Read(path, maxBytes);
        return length == buffer.Length ? buffer : buffer.AsSpan(0, length).ToArray();
    }

    /// <summary>
    /// The file's bytes in a buffer of the size the file gave when opened (one byte more, to see
    /// that it ends there), and how many of them were read; a file that grew meanwhile is read on
    /// into a larger buffer, up to the limit.
    /// </summary>
    private static (byte[] Buffer, int Length) Read(string path, long maxBytes)
    {
        using var stream = RegularFile.OpenRead(path);
        // The length is checked first, and the read below stops at the limit too (the file may grow meanwhile).
        var announced = stream.Length;
        if (announced > maxBytes) throw TooLarge(announced, maxBytes);
        var buffer = new byte[(int)Math.Min(announced + 1, Math.Min(maxBytes + 1, Array.MaxLength))];
        var length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (length > maxBytes) throw TooLarge(length, maxBytes);
                Array.Resize(ref buffer, (int)Math.Min(Math.Max(4096, (long)length * 2), Math.Min(maxBytes + 1, Array.MaxLength)));
            }
            var read = stream.Read(buffer, length, buffer.Length - length);
            if (read == 0) break;
            length += read;
        }
        if (length > maxBytes) throw TooLarge(length, maxBytes);
        return (buffer, length);
    }

    private static ReadOnlySpan<byte> Utf8Mark => [0xEF, 0xBB, 0xBF];

    private static InvalidDataException TooLarge(long size, long maxBytes) =>
        new($"it is {Describe(size)}, more than the {Describe(maxBytes)} such a file can be");

    private static string Describe(long bytes) => bytes >= 1 << 20 ? $"{bytes / (double)(1 << 20):0.#} MiB" : $"{bytes} bytes";
}
