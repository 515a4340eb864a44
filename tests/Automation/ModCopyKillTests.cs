using Glimmerkin.Platform.Engine;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Automation;

/// <summary>
/// The mod copy and the log under SIGKILL. The built app copies a mod over and over while its log
/// rotates, and is killed at chosen points: while a copy's temp file is on disk, just after the log
/// has rotated (while its first new lines are written), once a copy has finished, and while a copy
/// is replacing a finished one. After each kill the copy must be whole or absent, the log must hold
/// whole lines only, and no temp file may be left once the app has started again. Lanes of rounds,
/// each on an install of its own, run side by side.
/// </summary>
public sealed class ModCopyKillTests
{
    private const int Lanes = 5;
    private const int RoundsPerLane = 3;
    private const string Mod = "LanternCaves.gmod";

    /// <summary>Where a round's kill lands.</summary>
    private enum Point { CopyTempFile, LogRotated, CopyFinished, CopyOverCopy }

    [Fact]
    public void A_killed_mod_copy_or_log_rotation_leaves_a_whole_copy_whole_lines_and_no_temp_file()
    {
        // A mod as large as real ones get, so a copy's temp file stays on disk a while.
        var package = new byte[8 << 20];
        new Random(7).NextBytes(package);
        var cutShort = 0;
        var rotated = 0;
        var finished = 0;
        KillRounds.InLanes(Lanes, lane =>
        {
            var (cut, rotation, whole) = Lane(lane, package);
            Interlocked.Add(ref cutShort, cut);
            Interlocked.Add(ref rotated, rotation);
            Interlocked.Add(ref finished, whole);
        });
        Assert.True(finished >= 1, $"no kill landed after a finished copy ({cutShort} cut one short)");
        Assert.True(rotated >= 1, "the log never rotated");
        Assert.True(cutShort >= 2, $"only {cutShort} kills cut a copy short");
    }

    /// <summary>One install killed <see cref="RoundsPerLane"/> times; returns the kills that cut a copy short, the lanes whose log rotated and those left with a whole copy.</summary>
    private static (int CutShort, int Rotated, int Finished) Lane(int lane, byte[] package)
    {
        using var install = new TempFolder("glimmerkin-kill-mod-");
        var assets = install.CopyTree(Path.Combine(AppContext.BaseDirectory, "assets"), "assets");
        File.WriteAllBytes(Path.Combine(assets, "package", Mod), package);
        var data = install.PathOf("data");
        var persistent = Path.Combine(data, "persistent");
        var copy = Path.Combine(persistent, Mod);
        var log = Path.Combine(data, "log.txt");
        var script = install.Write("install.txt", string.Concat(Enumerable.Repeat("click InstallButton\nframes 2\n", 400)));
        var cutShort = 0;
        for (var round = 0; round < RoundsPerLane; round++)
        {
            var point = (Point)((lane + round) % 4);
            var name = $"lane {lane} round {round} ({point})";
            // The log stands at its limit, so this run's first line rotates it (on the desktop the
            // screen starts with a line: it finds no phone plugin, and copies the mod all the same).
            Directory.CreateDirectory(data);
            var have = File.Exists(log) ? new FileInfo(log).Length : 0;
            if (have < PlatformLog.RotateBytes)
            {
                var lines = (int)((PlatformLog.RotateBytes - have) / 64);
                var rest = (int)((PlatformLog.RotateBytes - have) % 64);
                File.AppendAllText(log, string.Concat(Enumerable.Repeat(new string('f', 63) + "\n", lines)) + (rest > 0 ? new string('f', rest - 1) + "\n" : ""));
            }
            var full = new FileInfo(log).Length;

            using (var changes = new FolderChanges(install.Root))
            using (var run = TempApp.StartBuiltApp("--headless", "--offline", "--device", "desktop", "--scene", "KrellixFinal", "--assets", assets, "--data-dir", data, "--script", script))
            {
                var limit = TimeSpan.FromSeconds(30);
                bool Writing() => KillRounds.HasFileEnding(persistent, DurableFile.TempSuffix);
                bool Finished() => File.Exists(copy) && !Writing();
                // One look at the file: the rotation may move it away between two.
                bool Rotated() => new FileInfo(log) is var now && (!now.Exists || now.Length < full);
                // A copy left by an earlier round is replaced by this run's first; the finish that counts is this run's.
                bool Until(Func<bool> seen) => KillRounds.WaitFor(run, seen, limit, changes);
                var seen = point switch
                {
                    Point.CopyTempFile => Until(Writing),
                    Point.LogRotated => Until(Rotated),
                    Point.CopyFinished => Until(Writing) && Until(Finished),
                    _ => Until(Writing) && Until(Finished) && Until(Writing),
                };
                Assert.True(seen, $"{name}: the app ended before its kill point");
                KillRounds.Kill(run);
            }

            foreach (var file in Directory.GetFiles(data, "log.txt*"))
            {
                Assert.Contains(Path.GetFileName(file), new[] { "log.txt", "log.txt" + PlatformLog.EarlierSuffix });
                var text = File.ReadAllText(file);
                Assert.True(text.Length == 0 || text.EndsWith('\n'), $"{name}: {Path.GetFileName(file)} ends inside a line");
                Assert.InRange(new FileInfo(file).Length, 0, PlatformLog.RotateBytes + 4096);
            }

            if (KillRounds.HasFileEnding(persistent, DurableFile.TempSuffix)) cutShort++;
            // The next start: a copy cut short is removed; the finished copy, if any, is whole.
            using (new Runtime(new RuntimeOptions { DataFolder = data, AssetsFolder = assets, LogToFile = false })) { }
            var left = Directory.EnumerateFileSystemEntries(persistent).Select(Path.GetFileName).ToList();
            Assert.True(left.Count == 0 || left.SequenceEqual([Mod]), $"{name}: persistent/ holds {string.Join(", ", left)}");
            if (File.Exists(copy)) Assert.True(package.AsSpan().SequenceEqual(File.ReadAllBytes(copy)), $"{name}: the copy is not whole");
        }
        return (cutShort, File.Exists(log + PlatformLog.EarlierSuffix) ? 1 : 0, File.Exists(copy) ? 1 : 0);
    }
}
