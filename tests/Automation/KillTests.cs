using System.Text;
using System.Text.Json;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Automation;

/// <summary>
/// The data folder under SIGKILL. The built app writes keys as fast as it can, or copies a mod
/// over and over while its log rotates, and is killed at random moments; after each kill the
/// store must hold every write the app had acknowledged (traced) and read back whole, the mod
/// copy must be whole or absent, the log must hold whole lines only, and no temp file may be
/// left once the app has started again.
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

    [Fact]
    public void A_killed_mod_copy_or_log_rotation_leaves_a_whole_copy_whole_lines_and_no_temp_file()
    {
        const int kills = 15;
        const string mod = "LanternCaves.gmod";
        using var install = new TempFolder("glimmerkin-kill-mod-");
        var assets = install.CopyTree(Path.Combine(AppContext.BaseDirectory, "assets"), "assets");
        // A mod as large as real ones get, so a kill often lands inside its copy.
        var package = new byte[8 << 20];
        new Random(7).NextBytes(package);
        File.WriteAllBytes(Path.Combine(assets, "package", mod), package);
        var data = install.PathOf("data");
        var persistent = Path.Combine(data, "persistent");
        var copy = Path.Combine(persistent, mod);
        var log = Path.Combine(data, "log.txt");
        var script = install.Write("install.txt", string.Concat(Enumerable.Repeat("click InstallButton\nframes 2\n", 400)));
        var dice = new Random(20261231);
        var leftAPart = 0;
        for (var kill = 0; kill < kills; kill++)
        {
            // The log stands just below its limit, so this run's first line rotates it (on the desktop
            // the screen starts with a line: it finds no phone plugin, and copies the mod all the same).
            Directory.CreateDirectory(data);
            var have = File.Exists(log) ? new FileInfo(log).Length : 0;
            if (have < PlatformLog.RotateBytes - 64)
                File.AppendAllText(log, string.Concat(Enumerable.Repeat(new string('f', 63) + "\n", (int)((PlatformLog.RotateBytes - have) / 64))));

            using (var run = TempApp.StartBuiltApp("--headless", "--offline", "--device", "desktop", "--scene", "KrellixFinal", "--assets", assets, "--data-dir", data, "--script", script))
            {
                // Every other kill lands the moment a copy's temp file is seen, so copies are cut short for certain.
                if (kill % 2 == 1) WaitForTempFile(run, persistent);
                else Thread.Sleep(dice.Next(100, 1500));
                run.Kill();
                run.WaitForExit();
            }

            foreach (var file in Directory.GetFiles(data, "log.txt*"))
            {
                Assert.Contains(Path.GetFileName(file), new[] { "log.txt", "log.txt" + PlatformLog.EarlierSuffix });
                var text = File.ReadAllText(file);
                Assert.True(text.Length == 0 || text.EndsWith('\n'), $"kill {kill}: {Path.GetFileName(file)} ends inside a line");
                Assert.InRange(new FileInfo(file).Length, 0, PlatformLog.RotateBytes + 4096);
            }

            if (Directory.EnumerateFiles(persistent, "*" + DurableFile.TempSuffix).Any()) leftAPart++;
            // The next start: a copy cut short is removed; the finished copy, if any, is whole.
            using (new Runtime(new RuntimeOptions { DataFolder = data, AssetsFolder = assets, LogToFile = false })) { }
            var left = Directory.EnumerateFileSystemEntries(persistent).Select(Path.GetFileName).ToList();
            Assert.True(left.Count == 0 || left.SequenceEqual([mod]), $"kill {kill}: persistent/ holds {string.Join(", ", left)}");
            if (File.Exists(copy)) Assert.True(package.AsSpan().SequenceEqual(File.ReadAllBytes(copy)), $"kill {kill}: the copy is not whole");
        }
        Assert.True(File.Exists(copy), $"no kill landed after a finished copy ({leftAPart} cut one short)");
        Assert.True(File.Exists(log + PlatformLog.EarlierSuffix), "the log never rotated");
        Assert.True(leftAPart >= 2, $"only {leftAPart} kills cut a copy short");
    }

    /// <summary>Returns once a temp file is in <paramref name="folder"/>, the app has ended, or 10 s have passed.</summary>
    private static void WaitForTempFile(System.Diagnostics.Process run, string folder)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < until && !run.HasExited)
        {
            if (Directory.Exists(folder) && Directory.EnumerateFiles(folder, "*" + DurableFile.TempSuffix).Any()) return;
            Thread.Yield();
        }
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
