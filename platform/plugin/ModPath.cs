namespace Glimmerkin.Platform.Plugin;

/// <summary>Whether a path the plugin is handed is a file inside the app's persistent data folder.</summary>
internal static class ModPath
{
    /// <summary>Why <paramref name="path"/> is not a file inside <paramref name="folder"/>, or null when it is.</summary>
    public static string? Problem(string path, string folder)
    {
        if (string.IsNullOrWhiteSpace(path)) return "no path";
        string full, root;
        try
        {
            full = Path.GetFullPath(path);
            root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return "not a usable path: " + e.Message;
        }
        if (!full.StartsWith(root, StringComparison.Ordinal))
            return "it is not inside the app's data folder";
        if (!File.Exists(full)) return "there is no such file";
        try
        {
            // A link inside the folder must not lead out of it, neither the file nor a folder on the way.
            for (FileSystemInfo? entry = new FileInfo(full); entry is not null && entry.FullName.Length >= root.Length; entry = Parent(entry))
            {
                if (entry.LinkTarget is null) continue;
                var target = entry.ResolveLinkTarget(returnFinalTarget: true)?.FullName;
                if (target is null || !target.StartsWith(root, StringComparison.Ordinal)) return "it links out of the app's data folder";
            }
        }
        catch (IOException e)
        {
            return "it cannot be read: " + e.Message;
        }
        return null;
    }

    private static DirectoryInfo? Parent(FileSystemInfo entry) => entry switch
    {
        FileInfo f => f.Directory,
        DirectoryInfo d => d.Parent,
        _ => null,
    };
}
