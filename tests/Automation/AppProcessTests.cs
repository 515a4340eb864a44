/*
 * Runs the built program as a separate process and judges it by its exit code, its output and the
 * files it leaves. Each test writes its scripts into the folder of one TempApp, which xunit makes
 * anew for every test, so runs share data within a test but not between tests. Exit 1 stands for a
 * script expectation that failed, while the refused options end with 2.
 */
namespace Glimmerkin.Tests.Automation;

/// <summary>The built program, started as a person or a CI job would start it.</summary>
public sealed class AppProcessTests : IDisposable
{
    private readonly TempApp _app = new();

    public void Dispose() => _app.Dispose();

    [Fact]
    public void RunsOneAfterAnotherShareTheDataFolder()
    {
        // Nothing but the data folder links this process to the next, so the later expectations
        // hold only if both values were stored before it exited.
        var write = _app.RunProcess("--script", _app.Write("write.txt", "pref int GDPRKEYBEN 1\npref text color \"#12ab34\"\nquit"));
        Assert.True(write.Exit == 0, write.Err);

        var read = _app.RunProcess("--script", _app.Write("read.txt", "expect pref GDPRKEYBEN 1\nexpect pref color #12ab34\nquit"));
        Assert.True(read.Exit == 0, read.Err);

        var wrong = _app.RunProcess("--script", _app.Write("wrong.txt", "wait 0.1\nexpect pref GDPRKEYBEN 0"));
        Assert.Equal(1, wrong.Exit);
        Assert.Contains("script line 2 (expect pref GDPRKEYBEN 0): expected 'GDPRKEYBEN' = '0', but it is '1'", wrong.Err);
    }

    [Fact]
    public void EachFailingLineOfTheProgramLeavesItsFolderWithThePaintedScreen()
    {
        var run = _app.RunProcess("--script", _app.Write("fail.txt", "expect scene Other\nexpect scene Start\nexpect scene Nope"),
            "--trace", _app.TracePath, "--keep-going");

        Assert.Equal(1, run.Exit);
        Assert.Equal(2, run.Err.Trim().Split('\n').Length);
        foreach (var line in new[] { "line-1", "line-3" })
        {
            // No --failure-dir is given, so the folder is derived from the trace path.
            var folder = Path.Combine(_app.TracePath + ".failure", line);
            Assert.Contains($"(failure folder: {folder})", run.Err);
            Assert.All(new[] { "line.txt", "tree.json", "trace-tail.jsonl" }, f => Assert.True(File.Exists(Path.Combine(folder, f)), f));
            // The PNG's header gives its size: the phone's canvas.
            var png = File.ReadAllBytes(Path.Combine(folder, "screen.png"));
            // A PNG starts with 8 signature bytes, then the header chunk's 4-byte length and
            // 4-byte type; width therefore sits at byte 16 and height at 20, both big-endian.
            Assert.Equal((1080, 1920), (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20))));
        }
    }

    [Theory]
    [InlineData("--bogus", 2, "Unrecognized command or argument '--bogus'")]
    [InlineData("--headless --frames -1", 2, "glimmerkin: --frames needs a whole number of 0 or more, not '-1'")]
    [InlineData("--headless --frames abc", 2, "glimmerkin: --frames needs a whole number of 0 or more, not 'abc'")]
    [InlineData("--headless --seed many", 2, "glimmerkin: --seed needs a whole number, not 'many'")]
    [InlineData("--headless --window", 2, "cannot be used together")]
    [InlineData("--headless --script", 2, "--script")]
    [InlineData("", 3, "Run with --headless")]
    [InlineData("--help", 0, "expect pref KEY VALUE")]
    [InlineData("--help", 0, "Esc                   back (the phone's back key)")]
    [InlineData("--help", 0, "Enter / Space         press the button the ring is on")]
    public void TheCommandLineIsCheckedFirst(string args, int exit, string fragment)
    {
        // Splitting an empty string yields one empty argument, so the row without arguments passes
        // an empty array instead.
        var run = TempApp.RunBuiltApp(args.Length == 0 ? [] : args.Split(' '));
        Assert.Equal(exit, run.Exit);
        Assert.Contains(fragment, run.Out + run.Err);
        Assert.DoesNotContain("Unhandled exception", run.Err);
        Assert.DoesNotContain("System.", run.Err);
    }
}
