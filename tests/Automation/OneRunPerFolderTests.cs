using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Host;

namespace Glimmerkin.Tests.Automation;

/// <summary>
/// One app per data folder: a run takes the folder's lock before it reads or writes anything
/// there, and a second run on the same folder stops at once in one line, leaving the first
/// every write it made.
/// </summary>
public sealed class OneRunPerFolderTests : IDisposable
{
    private readonly TempApp _app = new();

    public void Dispose() => _app.Dispose();

    private string LockFile => Path.Combine(_app.Data, DataFolderLock.FileName);

    /// <summary>The line a second run on a held folder stops with.</summary>
    internal const string Refusal = "another run of the app is using the data folder";

    [Fact]
    public void ARunOnAHeldFolderStopsBeforeTouchingAnythingInIt()
    {
        Directory.CreateDirectory(_app.Data);
        // A store file this run would set aside, were it to read it.
        var store = Path.Combine(_app.Data, KeyValueStore.FileName);
        File.WriteAllText(store, "not a store");
        var script = _app.Write("write.txt", "pref int GDPRKEYBEN 1\nquit");

        using (new FileStream(LockFile, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            var (exit, _, err) = _app.RunHere("--script", script);

            TempApp.AssertBadStart(exit, err, $"{Refusal} {_app.Data}");
            Assert.Equal([DataFolderLock.FileName, KeyValueStore.FileName], Directory.GetFileSystemEntries(_app.Data).Select(Path.GetFileName).Order());
            Assert.Equal("not a store", File.ReadAllText(store));
        }

        // Once the other has let go, the folder is this run's.
        File.Delete(store);
        Assert.Equal(GuideHost.ExitOk, _app.RunHere("--script", script).Exit);
        Assert.Equal(1, new KeyValueStore(_app.Data).GetInt("GDPRKEYBEN"));
        // The lock is let go at the end of a run, a refused one included.
        Assert.Equal(GuideHost.ExitOk, _app.RunHere("--script", script).Exit);
    }
}
