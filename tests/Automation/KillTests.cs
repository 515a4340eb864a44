using System.Text;
using System.Text.Json;
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Tests.Automation;

/// <summary>
/// The store under SIGKILL: the built app writes keys as fast as it can and is killed at random
/// moments; after each kill the store must hold every write the app had acknowledged (traced),
/// read back whole, and leave no temp file once it has started again.
/// </summary>
public sealed class KillTests : IDisposable
{
    private const int Kills = 30;
    private const int WritesPerRun = 3000;

    private readonly TempApp _app = new();

    public void Dispose() => _app.Dispose();

    [Fact]
    public void NoAcknowledgedWriteIsLostAndNoFileIsLeftCorruptOrHalfWritten()
    {
        var dice = new Random(20261230);
        var stored = 0;
        var noteBefore = 0;
        var killedMidWrites = 0;
        for (var kill = 0; kill < Kills; kill++)
        {
            var script = new StringBuilder();
            for (var v = stored + 1; v <= stored + WritesPerRun; v++)
                script.Append("pref int counter ").Append(v).Append("\npref text note \"").Append(new string('x', v % 300)).Append("\"\nframes 1\n");
            var scriptFile = _app.Write("writes.txt", script.ToString());
            if (File.Exists(_app.TracePath)) File.Delete(_app.TracePath);

            using (var run = TempApp.StartBuiltApp("--headless", "--assets", _app.Assets, "--data-dir", _app.Data, "--script", scriptFile, "--trace", _app.TracePath))
            {
                // Anywhere from the start-up to well into the writes.
                Thread.Sleep(dice.Next(50, 1500));
                run.Kill(entireProcessTree: true);
                run.WaitForExit();
            }

            var acknowledged = LastAcknowledged(stored);
            if (acknowledged > stored) killedMidWrites++;

            var log = new List<string>();
            var store = new KeyValueStore(_app.Data, log: log.Add);

            Assert.True(log.Count == 0, $"kill {kill}: {string.Join(" | ", log)}");
            // Opening the store is its restart: a temp file a kill left is gone, and nothing was set aside.
            // (Before the first write lands there is no store file at all.)
            Assert.All(Directory.GetFiles(_app.Data, KeyValueStore.FileName + "*").Select(Path.GetFileName), f => Assert.Equal(KeyValueStore.FileName, f));
            var now = store.GetInt("counter");
            // The kill may land after a write and before its trace line: one more than acknowledged, never less.
            Assert.InRange(now, Math.Max(acknowledged, stored), Math.Max(acknowledged, stored) + 1);
            // The note follows its counter; a kill between the two leaves the one before: this run's
            // previous note, or, when the counter is this run's first write, the note the last run left.
            var note = store.GetText("note").Length;
            if (now > 1) Assert.Contains(note, now == stored + 1 ? new[] { now % 300, (now - 1) % 300, noteBefore } : new[] { now % 300, (now - 1) % 300 });
            stored = now;
            noteBefore = note;
        }
        // Most kills must land among the writes, or the test proves little.
        Assert.True(killedMidWrites >= Kills / 2, $"only {killedMidWrites} of {Kills} kills landed among the writes");
    }

    /// <summary>The highest counter the trace says was written; a last line cut off by the kill is not an acknowledgement.</summary>
    private int LastAcknowledged(int before)
    {
        if (!File.Exists(_app.TracePath)) return before;
        var best = before;
        foreach (var line in File.ReadAllLines(_app.TracePath))
        {
            try
            {
                var e = JsonDocument.Parse(line).RootElement;
                if (e.GetProperty("kind").GetString() == "pref" && e.GetProperty("key").GetString() == "counter")
                    best = Math.Max(best, e.GetProperty("value").GetInt32());
            }
            catch (JsonException)
            {
            }
        }
        return best;
    }
}
