namespace Glimmerkin.Platform.Engine;

/// <summary>
/// Writes a file whole or not at all: the bytes go to a temp file beside the target, are
/// flushed to the disk, and the temp file is then renamed over the target. A write that fails
/// or is cut short (the app killed, the storage full) leaves the target as it was.
/// </summary>
public static class DurableFile
{
    /// <summary>The ending of the temp file a write goes through before it is renamed.</summary>
    public const string TempSuffix = ".part";

    /// <summary>
    /// Creates <paramref name="path"/> or replaces its whole content with <paramref name="bytes"/>,
    /// through the temp file <paramref name="path"/> + <paramref name="tempSuffix"/>.
    /// </summary>
    /// <param name="within">When given, the folder the write must stay in: a path that leads out of it
    /// through a link (<see cref="ContainedPath"/>) is refused and nothing is written.</param>
    /// <param name="flushToDisk">False to hand the bytes to the system without waiting for the disk: the
    /// rename is still whole to every program (one killed keeps it), only a crash of the machine may lose it.</param>
    /// <exception cref="IOException">The file could not be written; the target is unchanged and no temp file is left.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or the target may not be written; likewise.</exception>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, string tempSuffix = TempSuffix, string? within = null,
        bool flushToDisk = true)
    {
        var temp = path + tempSuffix;
        if (within is not null && ContainedPath.LinkOut(within, path) is string why)
            throw new IOException(why);
        try
        {
            // A temp file left by an earlier write that was cut short goes first; creating
            // anew (never opening what is there) keeps a link planted under that name from
            // steering the bytes elsewhere.
            File.Delete(temp);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Removes the temp file a write of <paramref name="path"/> left when it was cut short (the app
    /// killed before the rename): the target is whole without it. Called at start, once the run
    /// holds its data folder, so it is never another run's write in progress. A temp file that
    /// cannot be removed stays; the next write replaces it.
    /// </summary>
    public static void RemoveLeftover(string path, string tempSuffix = TempSuffix) => TryDelete(path + tempSuffix);

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The target is untouched either way; a stale temp file is replaced by the next write.
        }
    }
}
