/*
 * Writes through PlatformLog into a temporary folder and then inspects the files, the lines kept
 * in memory and the trace. Rotation is checked from both sides: by growth during a run, and by a
 * file that was already too large when the run began. The last test makes the file itself fail and
 * expects the log to carry on in memory and in the trace.
 */
using Glimmerkin.Platform.Engine;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Engine;

/// <summary>The log file: kept to about a mebibyte with one earlier generation, and a write that fails never throws.</summary>
public sealed class PlatformLogTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so no log file carries
    /// over from one test to the next.
    /// </summary>
    private readonly TempFolder _temp = new("glimmerkin-log-");
    private readonly Trace _trace = new(new FrameClock(FrameClock.DefaultStep, null));

    public void Dispose() => _temp.Dispose();

    private string LogFile => _temp.PathOf("log.txt");

    [Fact]
    public void The_file_rotates_at_its_size_keeping_one_earlier_generation_of_whole_lines()
    {
        // Four digits, a space and 999 letters make 1004 characters, or 1005 bytes with the
        // newline. 2500 such lines are 2,512,500 bytes, enough to rotate twice at about a
        // mebibyte.
        var line = new string('x', 999);
        using (var log = new PlatformLog(_trace, LogFile, echoToConsole: false))
        {
            // Three generations' worth: the first is gone, the second is the earlier one, the third is current.
            for (var i = 0; i < 2500; i++) log.Write($"{i:0000} {line}");
        }

        Assert.Equal(["log.txt", "log.txt" + PlatformLog.EarlierSuffix], Directory.GetFiles(_temp.Root).Select(Path.GetFileName).Order());
        var earlier = File.ReadAllLines(LogFile + PlatformLog.EarlierSuffix);
        var current = File.ReadAllLines(LogFile);
        // Rotation comes before the line that would pass the limit, so the earlier file is at most
        // RotateBytes long and falls short by no more than one line of 1005 bytes.
        Assert.InRange(new FileInfo(LogFile + PlatformLog.EarlierSuffix).Length, PlatformLog.RotateBytes - 1005, PlatformLog.RotateBytes);
        Assert.All(earlier.Concat(current), l => Assert.Equal(1004, l.Length));
        // The two files hold the last lines written, in order, none lost between them.
        var numbers = earlier.Concat(current).Select(l => int.Parse(l[..4])).ToList();
        // If the two files hold N lines, these must be numbers 2500 - N to 2499 without a gap.
        Assert.Equal(Enumerable.Range(2500 - numbers.Count, numbers.Count), numbers);
    }

    [Fact]
    public void A_file_left_over_its_size_by_an_earlier_run_rotates_at_the_first_line()
    {
        // SetLength gives the file its size without writing lines, ten bytes past the limit.
        using (var grown = File.OpenWrite(LogFile)) grown.SetLength(PlatformLog.RotateBytes + 10);

        using (var log = new PlatformLog(_trace, LogFile, echoToConsole: false)) log.Write("first of this run");

        // The oversized file is moved aside as it is, neither cut nor extended, before the first
        // line goes into a new one.
        Assert.Equal(PlatformLog.RotateBytes + 10, new FileInfo(LogFile + PlatformLog.EarlierSuffix).Length);
        Assert.Equal(["first of this run"], File.ReadAllLines(LogFile));
    }

    [Fact]
    public void A_full_disk_is_one_line_and_the_log_goes_on_without_the_file()
    {
        // On Linux /dev/full opens normally but fails each write with a full-disk error. A buffer
        // size of 1 turns off the stream's own buffering, so the error surfaces at the write and
        // not at a later flush.
        using var log = new PlatformLog(_trace, LogFile, echoToConsole: false,
            _ => new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 1));

        log.Write("first");
        log.Write("second");
        // The log is disposed here and again when the using scope ends, so Dispose must bear a
        // second call, and Write must still keep lines after the first.
        log.Dispose();
        log.Write("after the end");

        Assert.Equal(
            ["first", $"The log file {LogFile} cannot be written (No space left on device : '/dev/full'); the log goes on without it this run.", "second", "after the end"],
            log.Lines);
        Assert.False(log.WritesFile);
        Assert.Equal(log.Lines, _trace.OfKind("log").Select(e => e.Text("text")));
    }
}
