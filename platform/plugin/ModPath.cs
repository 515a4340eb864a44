using Glimmerkin.Platform.Engine;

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
        // A link must not lead out of the app's data, neither the file nor a folder on the way,
        // the persistent folder itself included.
        var persistent = Path.TrimEndingDirectorySeparator(root);
        if (ContainedPath.LinkOut(Path.GetDirectoryName(persistent) ?? persistent, full) is not null
            || ContainedPath.LinkOut(persistent, full) is not null)
            return "it links out of the app's data folder";
        return null;
    }
}
