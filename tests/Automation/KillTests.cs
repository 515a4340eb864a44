using System.Text;
using System.Text.Json;
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Tests.Automation;

/// <summary>
/// The store under SIGKILL. The built app writes keys as fast as it can and is killed at chosen
/// points: in its start-up, right after a run's first counter (before its note), while the store's
/// temp file is on disk, and after some number of writes. After each kill the store must hold every
/// write the app had acknowledged (traced) and read back whole, and no temp file may be left once the
/// app has started again. Lanes of rounds, each on a data folder of its own, run side by side.
/// </summary>
public sealed class KillTests
{
    private const int Lanes = 6;
    private const int RoundsPerLane = 5;
    private const int WritesPerRun = 3000;
    private const string CounterLine = "\"key\":\"counter\"";

    /// <summary>Where a round's kill lands.</summary>
    private enum Point { StartUp, FirstCounter, StoreTempFile, AmongWrites }

    [Fact]
    public void NoAcknowledgedWriteIsLostAndNoFileIsLeftCorruptOrHalfWritten()
    {
        var midWrites = 0;
        var cutShort = 0;
        KillRounds.InLanes(Lanes, lane =>
        {
            var (mid, cut) = Lane(lane);
            Interlocked.Add(ref midWrites, mid);
            Interlocked.Add(ref cutShort, cut);
        });
        // Most kills must land among the writes, and some inside a write of the store, or the test proves little.
        const int kills = Lanes * RoundsPerLane;
        Assert.True(midWrites >= kills / 2, $"only {midWrites} of {kills} kills landed among the writes");
        Assert.True(cutShort >= 2, $"only {cutShort} kills cut a write of the store short");
    }

    /// <summary>One data folder killed <see cref="RoundsPerLane"/> times, at each kind of point in turn; returns how many kills landed among the writes and how many inside a write of the store.</summary>
    private static (int MidWrites, int CutShort) Lane(int lane)
    {
        using var app = new TempApp();
        var dice = new Random(20261230 + lane);
        var stored = 0;
        var noteBefore = 0;
        var (midWrites, cutShort) = (0, 0);
        for (var round = 0; round < RoundsPerLane; round++)
        {
            var point = (Point)((lane + round) % 4);
            var script = new StringBuilder();
            for (var v = stored + 1; v <= stored + WritesPerRun; v++)
                script.Append("pref int counter ").Append(v).Append("\npref text note \"").Append(new string('x', v % 300)).Append("\"\nframes 1\n");
            var scriptFile = app.Write("writes.txt", script.ToString());
            if (File.Exists(app.TracePath)) File.Delete(app.TracePath);

            var name = $"lane {lane} round {round} ({point})";
            using (var trace = new TraceTail(app.TracePath, CounterLine))
            using (var changes = new FolderChanges(app.Root))
            using (var run = TempApp.StartBuiltApp("--headless", "--assets", app.Assets, "--data-dir", app.Data, "--script", scriptFile, "--trace", app.TracePath))
            {
                var limit = TimeSpan.FromSeconds(30);
                var writes = point == Point.StoreTempFile ? dice.Next(1, 60) : dice.Next(2, 400);
                var seen = point switch
                {
                    // The trace file is made as the run starts, before its first frame.
                    Point.StartUp => KillRounds.WaitFor(run, () => File.Exists(app.TracePath), limit, changes),
                    Point.FirstCounter => KillRounds.WaitFor(run, () => trace.Count() >= 1, limit, changes),
                    Point.StoreTempFile => KillRounds.WaitFor(run, () => trace.Count() >= writes, limit, changes)
                        && KillRounds.WaitFor(run, () => File.Exists(Path.Combine(app.Data, KeyValueStore.FileName + KeyValueStore.TempSuffix)), limit, changes),
                    _ => KillRounds.WaitFor(run, () => trace.Count() >= writes, limit, changes),
                };
                Assert.True(seen, $"{name}: the app ended before its kill point");
                KillRounds.Kill(run);
            }

            var acknowledged = LastAcknowledged(app.TracePath, stored);
            if (acknowledged > stored) midWrites++;
            if (File.Exists(Path.Combine(app.Data, KeyValueStore.FileName + KeyValueStore.TempSuffix))) cutShort++;

            var log = new List<string>();
            var store = new KeyValueStore(app.Data, log: log.Add);

            Assert.True(log.Count == 0, $"{name}: {string.Join(" | ", log)}");
            // Opening the store is its restart: a temp file a kill left is gone, and nothing was set aside.
            // (Before the first write lands there is no store file at all.)
            Assert.All(Directory.GetFiles(app.Data, KeyValueStore.FileName + "*").Select(Path.GetFileName), f => Assert.Equal(KeyValueStore.FileName, f));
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
        return (midWrites, cutShort);
    }

    /// <summary>The highest counter the trace says was written; a last line cut off by the kill is not an acknowledgement.</summary>
    private static int LastAcknowledged(string tracePath, int before)
    {
        if (!File.Exists(tracePath)) return before;
        var best = before;
        foreach (var line in File.ReadAllLines(tracePath))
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
