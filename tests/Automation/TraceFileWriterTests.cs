/*
 * Checks the trace writer by what ends up on disk. One test writes two events and reads the file
 * back, as raw text for the exact JSON and parsed for the types of the values. The other aims the
 * writer at a device that refuses data and looks at the state it reports after disposal.
 */
using System.Text.Json;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Automation;

public class TraceFileWriterTests
{
    [Fact]
    public void EachEventIsOneJsonLineWithItsFieldsTyped()
    {
        using var temp = new TempFolder("glimmerkin-trace-");
        var path = temp.PathOf("trace.jsonl");
        using (var writer = new TraceFileWriter(path))
        {
            writer.Write(new TraceEvent(3, 0.05, "pref", [new("key", "color"), new("value", "say \"hi\"\nthen é")]));
            // 1.0 / 15 is 0.0666..., which the file must hold rounded to six decimals as 0.066667.
            // The argument called "kind" clashes with the event's own kind, so it is expected
            // under "_kind" while "kind" stays "x".
            writer.Write(new TraceEvent(4, 1.0 / 15, "x", [new("n", 7), new("on", true), new("none", null), new("kind", "shadowed"), new("platform", RunPlatform.Android)]));
            // Readable while the run goes on.
            Assert.Equal(2, File.ReadAllLines(path).Length);
        }
        var lines = File.ReadAllLines(path);
        Assert.Equal("""{"frame":3,"t":0.05,"kind":"pref","key":"color","value":"say \"hi\"\nthen é"}""", lines[0]);
        var second = JsonDocument.Parse(lines[1]).RootElement;
        Assert.Equal(0.066667, second.GetProperty("t").GetDouble());
        Assert.Equal("x", second.GetProperty("kind").GetString());
        Assert.Equal("shadowed", second.GetProperty("_kind").GetString());
        Assert.Equal(7, second.GetProperty("n").GetInt32());
        Assert.True(second.GetProperty("on").GetBoolean());
        Assert.Equal(JsonValueKind.Null, second.GetProperty("none").ValueKind);
        Assert.Equal("Android", second.GetProperty("platform").GetString());
    }

    [Fact]
    public void AFullDiskEndsTheFileWithoutThrowing()
    {
        // On Linux /dev/full opens normally but fails writes with "No space left on device", so
        // the error arises after construction.
        var writer = new TraceFileWriter("/dev/full");
        for (var i = 0; i < 3; i++) writer.Write(new TraceEvent(i, 0, "x", []));
        writer.Dispose();

        Assert.Contains("No space left", writer.Failure);
        Assert.Equal(0, writer.LinesWritten);
    }
}
