using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Host;

/// <summary>
/// The data folder held by one run of the app: a lock file inside it, kept open with an
/// exclusive OS lock until the run ends (the OS lets go of it when the process dies, however it
/// ends). A second app on the same folder cannot take it and stops before it reads or writes
/// anything there, so two runs never share the store, its temp file or the log.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "app.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) { _file = file; }

    /// <summary>Takes the folder's lock.</summary>
    /// <exception cref="StartFailure">Another app holds it, a folder stands in its place, or it is a link that leads out of the folder.</exception>
    /// <exception cref="IOException">The lock file cannot be made or opened (the folder may not be written).</exception>
    /// <exception cref="UnauthorizedAccessException">Likewise.</exception>
    public static DataFolderLock Take(string folder)
    {
        var path = Path.Combine(folder, FileName);
        if (Directory.Exists(path))
            throw new StartFailure(GuideHost.ExitBadStart, $"the data folder {folder} holds a folder named {FileName} where the run's lock file belongs");
        // Opening would make or take the file at the link's far end, which is not this app's.
        if (ContainedPath.LinkOut(folder, path) is string why)
            throw new StartFailure(GuideHost.ExitBadStart, $"the data folder {folder} cannot be taken for this run: {why}");
        try
        {
            // No sharing: the runtime holds such a file with an exclusive lock of the OS, which
            // another open of it (in this process or another) cannot take.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1));
        }
        catch (IOException) when (File.Exists(path))
        {
            throw new StartFailure(GuideHost.ExitBadStart,
                $"another run of the app is using the data folder {folder}; close it first, or choose another folder with --data-dir");
        }
    }

    public void Dispose() => _file.Dispose();
}
