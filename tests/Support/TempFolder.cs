namespace Glimmerkin.Tests.Support;

/// <summary>A fresh folder under the system's temp folder, made at once and removed with everything in it on dispose.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder(string prefix = "glimmerkin-test-")
    {
        Root = Directory.CreateTempSubdirectory(prefix).FullName;
    }

    public string Root { get; }

    /// <summary>The path of <paramref name="relative"/> under the folder; nothing is made.</summary>
    public string PathOf(string relative) => Path.Combine(Root, relative);

    /// <summary>Writes a text file under the folder, making the folders on its way; returns its full path.</summary>
    public string Write(string relative, string text)
    {
        var path = Prepare(relative);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>Writes a file of bytes under the folder, making the folders on its way; returns its full path.</summary>
    public string Write(string relative, byte[] bytes)
    {
        var path = Prepare(relative);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// Copies the files under <paramref name="source"/> (those <paramref name="include"/> takes, by
    /// their path relative to it) into <paramref name="relative"/> under the folder; returns that folder.
    /// </summary>
    public string CopyTree(string source, string relative, Func<string, bool>? include = null)
    {
        var target = PathOf(relative);
        Directory.CreateDirectory(target);
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var inside = Path.GetRelativePath(source, file);
            if (include is not null && !include(inside)) continue;
            var copy = Path.Combine(target, inside);
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        return target;
    }

    private string Prepare(string relative)
    {
        var path = PathOf(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return path;
    }

    public void Dispose()
    {
        // A file some process still holds open is left for the system's own clean-up.
        try { Directory.Delete(Root, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
