using System.Text;
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Tests.Automation;

/// <summary>
/// Two built apps on one data folder at the same time: the second stops at once in one line, and
/// the first keeps every write it made. Both are child processes, so this runs beside the tests
/// that share the host's process-wide state.
/// </summary>
public sealed class TwoRunsOnOneFolderTests : IDisposable
{
    private readonly TempApp _app = new();

    public void Dispose() => _app.Dispose();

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
            TempApp.AssertBadStart(exit, err, OneRunPerFolderTests.Refusal);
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
