namespace Glimmerkin.Tests.Automation;

/// <summary>
/// Tells a waiting kill lane that something under a folder changed (a file made, written, renamed
/// or removed, in any folder below it), from the system's file notifications, so the lane looks
/// again the moment there is something new to see and sleeps in between.
/// </summary>
internal sealed class FolderChanges : IDisposable
{
    private readonly FileSystemWatcher? _watcher;
    // No spinning before it blocks: a lane waits for the app, not for another core.
    private readonly ManualResetEventSlim _changed = new(false, spinCount: 1);

    public FolderChanges(string folder)
    {
        try
        {
            _watcher = new FileSystemWatcher(folder)
            {
                IncludeSubdirectories = true,
                NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.Size | NotifyFilters.LastWrite,
                InternalBufferSize = 64 << 10,
            };
            _watcher.Created += (_, _) => _changed.Set();
            _watcher.Changed += (_, _) => _changed.Set();
            _watcher.Renamed += (_, _) => _changed.Set();
            _watcher.Deleted += (_, _) => _changed.Set();
            // Notifications lost (a full buffer): look again at once all the same.
            _watcher.Error += (_, _) => _changed.Set();
            _watcher.EnableRaisingEvents = true;
        }
        catch (IOException)
        {
            // No notifications to be had (the system's limit on watchers): the lanes look every millisecond instead.
            _watcher?.Dispose();
            _watcher = null;
        }
    }

    /// <summary>Forgets the changes so far; call it before looking, so a change while looking is not lost.</summary>
    public void Arm() => _changed.Reset();

    /// <summary>Waits until a change after the last <see cref="Arm"/>, or <paramref name="atMost"/>.</summary>
    public void Wait(TimeSpan atMost) => _changed.Wait(atMost);

    public void Dispose()
    {
        _watcher?.Dispose();
        _changed.Dispose();
    }
}
