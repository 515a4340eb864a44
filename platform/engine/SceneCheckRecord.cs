using System.Reflection;
using System.Text;

namespace Glimmerkin.Platform.Engine;

/// <summary>
/// The record of the last check of every scene that met no fault, kept as a small text file in
/// the run's data folder: everything that check depended on, each file by its size and last-write
/// time (the program's own files, the assets folder's path and every file under it) and the build
/// order it checked. A start that finds the same on disk as the record says need not parse again
/// the scenes it does not show first. Any difference, and a record that cannot be read whole,
/// means the full check; losing the record only ever costs one.
/// <para>
/// The record is read and written only once the run holds its data folder (<see cref="FolderTaken"/>),
/// and nothing here makes that folder: a record whose folder is missing is left for a later start.
/// </para>
/// </summary>
public sealed class SceneCheckRecord
{
    /// <summary>The record's name in the data folder.</summary>
    public const string FileName = "scenes-checked.txt";

    /// <summary>The largest record read (one for 4096 files is far below it); a larger file is not one this program wrote.</summary>
    public const int ReadLimit = 256 << 10;

    /// <summary>An assets folder with more files than this, or folders nested deeper, is not recorded: every start then checks it.</summary>
    public const int MostFiles = 4096;

    /// <inheritdoc cref="MostFiles"/>
    public const int MostDepth = 16;

    // Tells a record of another layout from this one's; raised when what it holds changes.
    private const string Heading = "scenes checked, record 1";

    private readonly TaskCompletionSource _folderTaken = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public SceneCheckRecord(string path)
    {
        FilePath = Path.GetFullPath(path);
    }

    /// <summary>The record file's full path.</summary>
    public string FilePath { get; }

    /// <summary>
    /// Tells the check that the run holds the record's folder now, so it may read and write there.
    /// Until then the check parses what it can without the record and waits (on no thread) for this.
    /// </summary>
    // Continuations run on the thread pool: the caller (the host's main thread) never runs the check's rest.
    public void FolderTaken() => _folderTaken.TrySetResult();

    internal Task WhenFolderTaken => _folderTaken.Task;

    /// <summary>
    /// What a check of <paramref name="buildOrder"/>'s scenes under <paramref name="assetsFolder"/> by
    /// <paramref name="code"/> depends on now, as the record's text; null when that cannot be told
    /// whole and certainly (a link in the assets, too many files, a name with a line break, a file
    /// that cannot be looked at), in which case nothing is recorded and every start checks in full.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("SingleFile", "IL3000",
        Justification = "An assembly with no file of its own (the native build's) is left out: the program file holds it.")]
    // Arrays, not read-only lists: walking them through the interfaces would set up enumerator types at start.
    internal static string? Describe(string assetsFolder, string[] buildOrder, Assembly[] code)
    {
        try
        {
            var text = new StringBuilder(4096).Append(Heading).Append('\n');
            if (Environment.ProcessPath is not string program || !AddFile(text, "program", program)) return null;
            // Where the code runs from a single file (the native build), the program is all of it.
            // Plain lists and loops: the start compiles no query or ordering code of the collections' for this.
            var locations = new List<string>();
            foreach (var assembly in code)
                if (assembly.Location is { Length: > 0 } location && !locations.Contains(location)) locations.Add(location);
            locations.Sort(string.CompareOrdinal);
            foreach (var location in locations)
                if (!AddFile(text, "code", location)) return null;
            foreach (var scene in buildOrder)
                if (!AddLine(text, "scene", scene)) return null;
            var root = Path.GetFullPath(assetsFolder);
            if (!AddLine(text, "assets", root)) return null;
            var files = 0;
            if (!AddFolder(text, root, "", 0, ref files)) return null;
            text.Append("end ").Append(files).Append('\n');
            return text.Length <= ReadLimit ? text.ToString() : null;
        }
        catch (Exception e) when (IsFileFault(e))
        {
            return null;
        }
    }

    /// <summary>The folder's entries in ordinal order of names, a folder's own before the next; false when the folder cannot be recorded.</summary>
    private static bool AddFolder(StringBuilder text, string folder, string relative, int depth, ref int files)
    {
        if (depth > MostDepth) return false;
        var entries = Directory.GetFileSystemEntries(folder);
        Array.Sort(entries, string.CompareOrdinal);
        foreach (var entry in entries)
        {
            var inside = relative.Length == 0 ? Path.GetFileName(entry) : relative + "/" + Path.GetFileName(entry);
            switch (FileStamp.Read(entry, followLink: false, out var size, out var written))
            {
                case FileStamp.Kind.Folder:
                    if (!AddFolder(text, entry, inside, depth + 1, ref files)) return false;
                    break;
                case FileStamp.Kind.File:
                    if (++files > MostFiles || !AddStamp(text, "file", size, written, inside)) return false;
                    break;
                default:
                    // A link may lead anywhere, and where it leads may change while the link stays as it is;
                    // a pipe or a device is no file a build ships. Nor is one that went while the folder was read.
                    return false;
            }
        }
        return true;
    }

    /// <summary>A program file, its link followed.</summary>
    private static bool AddFile(StringBuilder text, string kind, string path) =>
        FileStamp.Read(path, followLink: true, out var size, out var written) == FileStamp.Kind.File && AddStamp(text, kind, size, written, path);

    private static bool AddStamp(StringBuilder text, string kind, long size, long written, string shown)
    {
        if (!Printable(shown)) return false;
        text.Append(kind).Append(' ').Append(size).Append(' ').Append(written).Append(' ').Append(shown).Append('\n');
        return true;
    }

    /// <summary>One line of the record; false for a text with a control character (a line break would let two different states read alike).</summary>
    private static bool AddLine(StringBuilder text, string kind, string value)
    {
        if (!Printable(value)) return false;
        text.Append(kind).Append(' ').Append(value).Append('\n');
        return true;
    }

    private static bool Printable(string value)
    {
        foreach (var c in value)
            if (char.IsControl(c)) return false;
        return true;
    }

    /// <summary>Whether the record on disk says exactly <paramref name="now"/> (read once the run holds its folder); any fault reading it is a no.</summary>
    internal bool Matches(string now)
    {
        try
        {
            // No record (the first start, or one after a fault) is told without a failed open: a thrown
            // and caught fault costs the start far more than the look.
            return File.Exists(FilePath) && BoundedFile.ReadAllText(FilePath, ReadLimit) == now;
        }
        catch (Exception e) when (IsFileFault(e))
        {
            return false;
        }
    }

    /// <summary>
    /// Writes <paramref name="now"/> as the record, whole or not at all, and only into a folder that is
    /// there already; a write that fails leaves the record as it was, and the next start checks in full.
    /// </summary>
    internal void Write(string now)
    {
        var folder = Path.GetDirectoryName(FilePath);
        if (folder is null || !Directory.Exists(folder)) return;
        try
        {
            // Losing it to a crash of the machine costs one full check: no need to wait for the disk.
            DurableFile.WriteAllBytes(FilePath, Encoding.UTF8.GetBytes(now), within: folder, flushToDisk: false);
        }
        catch (Exception e) when (IsFileFault(e))
        {
            // The record only saves work; without it the next start does the full check.
        }
    }

    /// <summary>Removes the record (after a check that met a fault), so the next start checks in full.</summary>
    internal void Remove()
    {
        try
        {
            File.Delete(FilePath);
            DurableFile.RemoveLeftover(FilePath);
        }
        catch (Exception e) when (IsFileFault(e))
        {
            // A record left behind still says only what was on disk when a check of it met no fault.
        }
    }

    private static bool IsFileFault(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidDataException
            or System.Security.SecurityException;
}
