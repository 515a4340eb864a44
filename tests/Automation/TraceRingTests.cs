/*
 * Exercises the in-memory ring of trace lines through its UTF-8 tail. Oversized events beyond the
 * capacity show which lines survive and how texts and lists are cut, and a ring of three shows the
 * state before it wraps.
 */
using System.Text;
using System.Text.Json;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Tests.Automation;

public class TraceRingTests
{
    [Fact]
    public void It_keeps_the_last_events_in_order_each_line_bounded_and_whole_JSON()
    {
        using var ring = new TraceRing();
        // A text whose cut would fall between the two halves of one character.
        var huge = new string('a', TraceRing.MaxText - 1) + "😀" + new string('b', 50_000);
        var many = Enumerable.Range(0, 10_000).Select(i => $"arg{i}").ToArray();
        // The 37 writes beyond the capacity push out events 0 to 36, so the oldest line left has n
        // = 37.
        for (var i = 0; i < TraceRing.DefaultCapacity + 37; i++)
            ring.Write(new TraceEvent(i, i / 60.0, "log", [new("text", huge), new("args", many), new("n", i)]));

        var lines = Encoding.UTF8.GetString(ring.Tail()).Split('\n', StringSplitOptions.RemoveEmptyEntries);

        Assert.Equal(TraceRing.DefaultCapacity, lines.Length);
        Assert.All(lines, l => Assert.InRange(l.Length, 1, 2 * TraceRing.MaxText + TraceRing.MaxItems * 12));
        var parsed = lines.Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(Enumerable.Range(37, TraceRing.DefaultCapacity), parsed.Select(e => e.GetProperty("n").GetInt32()));
        // The emoji takes two UTF-16 units, at indexes MaxText - 1 and MaxText. A cut at MaxText
        // would keep only its first half, so the whole character goes and the ellipsis follows the
        // last "a".
        Assert.Equal(new string('a', TraceRing.MaxText - 1) + "…", parsed[0].GetProperty("text").GetString());
        Assert.Equal(TraceRing.MaxItems, parsed[0].GetProperty("args").GetArrayLength());
    }

    [Fact]
    public void Before_it_is_full_it_holds_what_came()
    {
        using var ring = new TraceRing(3);
        Assert.Empty(ring.Tail());
        ring.Write(new TraceEvent(1, 0, "quit", []));
        Assert.Equal("{\"frame\":1,\"t\":0,\"kind\":\"quit\"}\n", Encoding.UTF8.GetString(ring.Tail()));
    }
}
