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
        using var buffer = Read(path, maxBytes);
        var bytes = buffer.GetBuffer().AsSpan(0, (int)buffer.Length);
        if (bytes.StartsWith(Utf8Mark)) bytes = bytes[Utf8Mark.Length..];
        return System.Text.Encoding.UTF8.GetString(bytes);
    }

    /// <summary>The file's bytes, with the same checks as <see cref="ReadAllText"/>.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        using var buffer = Read(path, maxBytes);
        return buffer.ToArray();
    }

    private static MemoryStream Read(string path, long maxBytes)
    {
        using var stream = RegularFile.OpenRead(path);
        // The length is checked first, and the read below stops at the limit too (the file may grow meanwhile).
        if (stream.Length > maxBytes) throw TooLarge(stream.Length, maxBytes);
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + read > maxBytes)
            {
                buffer.Dispose();
                throw TooLarge(buffer.Length + read, maxBytes);
            }
            buffer.Write(chunk, 0, read);
        }
        return buffer;
    }

    private static ReadOnlySpan<byte> Utf8Mark => [0xEF, 0xBB, 0xBF];

    private static InvalidDataException TooLarge(long size, long maxBytes) =>
        new($"it is {Describe(size)}, more than the {Describe(maxBytes)} such a file can be");

    private static string Describe(long bytes) => bytes >= 1 << 20 ? $"{bytes / (double)(1 << 20):0.#} MiB" : $"{bytes} bytes";
}
