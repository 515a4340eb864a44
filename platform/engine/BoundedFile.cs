namespace Glimmerkin.Platform.Engine;

/// <summary>
/// Reads small data files whole, after checking that their size could be real: a file far
/// larger than any the app writes or ships is refused before a byte of it is read.
/// </summary>
public static class BoundedFile
{
    /// <summary>Settings and store files: a few hundred bytes in practice.</summary>
    public const long SmallFileLimit = 1L << 20;

    /// <summary>Scene files: tens of kilobytes in practice.</summary>
    public const long SceneFileLimit = 16L << 20;

    /// <summary>
    /// The file's text (UTF-8). Throws <see cref="InvalidDataException"/> when it is larger than
    /// <paramref name="maxBytes"/>, and the usual IO exceptions when it cannot be read.
    /// </summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        // A length is not known for every file (pipes, /proc); the read below stops at the cap either way.
        if (stream.CanSeek && stream.Length > maxBytes) throw TooLarge(stream.Length, maxBytes);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + read > maxBytes) throw TooLarge(buffer.Length + read, maxBytes);
            buffer.Write(chunk, 0, read);
        }
        var bytes = buffer.GetBuffer().AsSpan(0, (int)buffer.Length);
        if (bytes.StartsWith(Utf8Mark)) bytes = bytes[Utf8Mark.Length..];
        return System.Text.Encoding.UTF8.GetString(bytes);
    }

    private static ReadOnlySpan<byte> Utf8Mark => [0xEF, 0xBB, 0xBF];

    private static InvalidDataException TooLarge(long size, long maxBytes) =>
        new($"it is {Describe(size)}, more than the {Describe(maxBytes)} such a file can be");

    private static string Describe(long bytes) => bytes >= 1 << 20 ? $"{bytes / (double)(1 << 20):0.#} MiB" : $"{bytes} bytes";
}
