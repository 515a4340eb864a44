using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Tests.Engine;

public class DelayedCallTests
{
    [Fact]
    public void CallsRunOnceWhenDueAndAreNeitherMergedNorCancelled()
    {
        using var h = new EngineHarness();
        var probe = h.Spawn("Owner");
        h.Frames(1);

        probe.CallLater(nameof(LifeProbe.Later), 1);
        probe.CallLater(nameof(LifeProbe.Later), 1);
        probe.CallLater(nameof(LifeProbe.Later), 0.5);
        probe.CallLater(nameof(LifeProbe.Later), 0);
        h.Frames(200);

        var calls = Enumerable.Range(1, 201).SelectMany(f => h.Calls.InFrame(f).Where(e => e == "Owner delayed").Select(_ => (long)f)).ToList();
        Assert.Equal([2L, 31L, 61L, 61L], calls);
        Assert.Equal(0, h.Runtime.PendingDelayedCalls);
    }

    [Fact]
    public void CallsOfADestroyedObjectAreDroppedEvenWhenDueInTheSameFrame()
    {
        using var h = new EngineHarness();
        var doomed = h.Spawn("Doomed");
        var other = h.Spawn("Other");
        h.Frames(1);
        // Other's call falls due in the same frame as Doomed's first one, runs first and destroys it.
        other.CallLater(nameof(LifeProbe.Later), 0.1);
        doomed.CallLater(nameof(LifeProbe.Later), 0.1);
        doomed.CallLater(nameof(LifeProbe.Later), 0.5);
        other.At = (self, moment) =>
        {
            if (moment == "delayed") doomed.Node.Destroy();
        };

        h.Frames(60);

        Assert.DoesNotContain("Doomed delayed", h.Calls.All);
        Assert.Single(h.Calls.All, "Other delayed");
        Assert.Equal(0, h.Runtime.PendingDelayedCalls);
    }

    [Theory]
    [InlineData("NoSuchOperation")]
    [InlineData(nameof(LifeProbe.LaterWith))]
    [InlineData("")]
    public void UnknownOperationFailsAtOnce(string operation)
    {
        using var h = new EngineHarness();
        var probe = h.Spawn("Owner");
        var e = Assert.Throws<ArgumentException>(() => probe.CallLater(operation, 1));
        Assert.Contains("LifeProbe", e.Message);
        Assert.Equal(0, h.Runtime.PendingDelayedCalls);
    }
}
