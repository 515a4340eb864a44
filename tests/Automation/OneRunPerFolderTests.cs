using System.Text;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Host;

namespace Glimmerkin.Tests.Automation;

/// <summary>
/// One app per data folder: a run takes the folder's lock before it reads or writes anything
/// there, and a second run on the same folder stops at once in one line, leaving the first
/// every write it made.
/// </summary>
[Collection("AppStatics")]
public sealed class OneRunPerFolderTests : IDisposable
{
    private readonly TempApp _app = new();

    public void Dispose() => _app.Dispose();

    private string LockFile => Path.Combine(_app.Data, DataFolderLock.FileName);

    private const string Refusal = "another run of the app is using the data folder";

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

    [Fact]
    public async Task TwoAppsOnOneFolderLoseNoWriteOfTheFirst()
    {
        const int writes = 3000;
        var script = new StringBuilder();
        for (var v = 1; v <= writes; v++) script.Append("pref int counter ").Append(v).Append("\nframes 1\n");
        var first = _app.Write("first.txt", script.ToString());
        var second = _app.Write("second.txt", "pref int counter -1\nquit");

        using var running = TempApp.StartBuiltApp("--headless", "--assets", _app.Assets, "--data-dir", _app.Data, "--script", first, "--trace", _app.TracePath);
        var firstOut = running.StandardOutput.ReadToEndAsync();
        var firstErr = running.StandardError.ReadToEndAsync();
        try
        {
            // The second starts once the first is among its writes.
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (!TraceHoldsAPref() && !running.HasExited && DateTime.UtcNow < deadline) await Task.Delay(20);
            Assert.True(TraceHoldsAPref(), "the first run wrote nothing within 30 s");

            var (exit, output, err) = _app.RunProcess("--script", second);

            Assert.False(running.HasExited, "the first run ended before the second started: the test proves nothing");
            TempApp.AssertBadStart(exit, err, Refusal);
            Assert.Equal("", output);
        }
        finally
        {
            if (!running.WaitForExit(TimeSpan.FromSeconds(60))) running.Kill(entireProcessTree: true);
        }

        Assert.Equal(0, running.ExitCode);
        Assert.Equal("", await firstErr);
        await firstOut;
        Assert.Equal(writes, new KeyValueStore(_app.Data).GetInt("counter"));
        var prefs = _app.ReadTrace().Where(e => e.GetProperty("kind").GetString() == "pref").ToList();
        Assert.Equal(writes, prefs.Count);
        Assert.All(prefs, e => Assert.True(e.GetProperty("kept").GetBoolean()));
    }

    private bool TraceHoldsAPref()
    {
        if (!File.Exists(_app.TracePath)) return false;
        using var stream = new FileStream(_app.TracePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Contains("\"kind\":\"pref\"", StringComparison.Ordinal);
    }
}
