namespace Glimmerkin.Platform.Engine;

/// <summary>
/// Whether a path under a folder stays inside it once links are followed. Every level from the
/// folder down to the path itself is looked at: a link (to a file or a folder) that leads
/// outside the folder, however many links it goes through, makes the path one that leads out.
/// The folder itself may be a link: it is where the run's data lives, wherever that is.
/// </summary>
public static class ContainedPath
{
    /// <summary>How many links one resolution follows before it gives up (as the system does).</summary>
    public const int MostLinks = 40;

    /// <summary>
    /// Why <paramref name="path"/> leads out of <paramref name="folder"/> (in words naming the
    /// entry, relative to the folder), or null when every level of it stays inside.
    /// </summary>
    /// <param name="folderName">How the words name the folder.</param>
    public static string? LinkOut(string folder, string path, string folderName = "the data folder")
    {
        try
        {
            var top = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
            var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
            if (!IsWithin(full, top)) return $"it is not inside {folderName}";
            var realTop = RealPath(top);
            var current = top;
            foreach (var part in full[top.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
            {
                current = Path.Combine(current, part);
                if (new FileInfo(current).LinkTarget is null) continue;
                if (!IsWithin(RealPath(current), realTop))
                    return $"{Path.GetRelativePath(top, current)} is a link that leads out of {folderName}";
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"its links cannot be followed ({LogText.Printable(e.Message, 120)})";
        }
    }

    /// <summary>The path with every link on it followed, as far as its entries exist; the rest is kept as written.</summary>
    public static string RealPath(string path)
    {
        var links = 0;
        var full = Path.GetFullPath(path);
        var root = Path.GetPathRoot(full)!;
        return Walk(root, full[root.Length..], ref links);
    }

    private static string Walk(string start, string rest, ref int links)
    {
        var current = start;
        foreach (var part in rest.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == ".") continue;
            if (part == "..")
            {
                // What is walked so far has no links on it, so its parent is the real one.
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            var next = Path.Combine(current, part);
            var target = new FileInfo(next).LinkTarget;
            if (target is not null)
            {
                if (++links > MostLinks) throw new IOException($"more than {MostLinks} links on the way to {next}");
                next = Path.IsPathRooted(target)
                    ? Walk(Path.GetPathRoot(target)!, target[Path.GetPathRoot(target)!.Length..], ref links)
                    : Walk(current, target, ref links);
            }
            current = next;
        }
        return current;
    }

    private static bool IsWithin(string path, string folder) =>
        path.Length == folder.Length
            ? string.Equals(path, folder, StringComparison.Ordinal)
            : path.StartsWith(folder, StringComparison.Ordinal) && (path[folder.Length] == Path.DirectorySeparatorChar || folder.EndsWith(Path.DirectorySeparatorChar));
}
