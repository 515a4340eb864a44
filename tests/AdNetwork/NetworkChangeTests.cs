using Glimmerkin.Platform.Device;

namespace Glimmerkin.Tests.AdNetwork;

public class NetworkChangeTests
{
    [Fact]
    public void A_host_that_reports_its_changes_is_read_only_when_it_does()
    {
        using var rig = new AdRig();
        var reads = 0;
        var hostUp = true;
        using var net = new NetworkState(rig.Runtime.Clock, rig.Runtime.Trace, hostProbe: () => { reads++; return hostUp; }, probeReportsChanges: true);
        var before = rig.Runtime.Trace.OfKind("net").Count();

        // A minute of frames asking every frame, as the ad manager does: the host is not read again.
        for (var i = 0; i < 3600; i++)
        {
            rig.Runtime.RunFrame();
            Assert.True(net.IsReachable);
        }
        Assert.Equal(1, reads);

        hostUp = false;
        Assert.True(net.IsReachable);
        net.HostChanged();
        Assert.False(net.IsReachable);
        Assert.Equal(2, reads);
        Assert.Equal([false], rig.Runtime.Trace.OfKind("net").Skip(before).Select(e => (bool)e["reachable"]!));
    }

    [Fact]
    public void The_hosts_reports_are_listened_to_from_the_watch_delay_until_disposed()
    {
        using var rig = new AdRig();
        var net = new NetworkState(rig.Runtime.Clock, rig.Runtime.Trace);
        try
        {
            // A run shorter than the delay opens nothing to listen with, however often it asks.
            while (!rig.Runtime.Clock.Reached(NetworkState.HostWatchDelay - 0.1))
            {
                rig.Runtime.RunFrame();
                _ = net.IsReachable;
            }
            Assert.False(net.ListensToHost);

            rig.Runtime.RunFor(0.2);
            _ = net.IsReachable;
            // The listening is taken up by a worker: wait for that thread, not for app time.
            Assert.True(SpinWait.SpinUntil(() => net.ListensToHost, TimeSpan.FromSeconds(10)), "the host's reports are not listened to");
        }
        finally
        {
            net.Dispose();
        }
        Assert.False(net.ListensToHost);
    }
}
