/*
 * Checks what decides whether the network counts as reachable, and what an offline network does to
 * ad loads. A state forced by a script step or by the offline option holds until another step
 * changes it, and only "net host" goes back to asking the host. The first test drives its own
 * NetworkState with a fake host; the others use the rig's wiring.
 */
using Glimmerkin.Platform.AdNetwork;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Wiring;

namespace Glimmerkin.Tests.AdNetwork;

public class NetworkStateTests
{
    [Fact]
    public void StepsForceTheStateAndHostFollowsTheHostAgain()
    {
        using var rig = new AdRig();
        var hostUp = false;
        // The probe reads the local variable, so assigning hostUp plays the host going up or down.
        var net = new NetworkState(rig.Runtime.Clock, rig.Runtime.Trace, startOffline: true, hostProbe: () => hostUp);
        var script = new ScriptRunner();
        // The commands are bound to this NetworkState, so "net" steps act on it and not on the
        // rig's own.
        script.AddCommands(new AdCommands(rig.Ads, net));
        var context = new ScriptContext(rig.Runtime, rig.Runtime.Services);
        void Run(string text) => script.Run(script.Parse(text), context, () => rig.Runtime.RunFrame());
        var before = rig.Runtime.Trace.OfKind("net").Count();

        Assert.False(net.IsReachable);
        hostUp = true;
        rig.Runtime.RunFor(2);
        Assert.False(net.IsReachable); // --offline holds whatever the host does
        Run("net online");
        Assert.True(net.IsReachable);
        Run("net offline");
        Assert.False(net.IsReachable);
        Run("net host");
        Assert.True(net.IsReachable);

        hostUp = false;
        Assert.True(net.IsReachable); // the host is looked at again only after the probe interval
        rig.Runtime.RunFor(NetworkState.HostProbeInterval);
        Assert.False(net.IsReachable);

        // Four changes: forced online, forced offline, back to a host that is up, then that host
        // going down. The host coming up while offline was forced left no event.
        Assert.Equal([true, false, true, false], rig.Runtime.Trace.OfKind("net").Skip(before).Select(e => (bool)e["reachable"]!));
    }

    [Fact]
    public void OfflineOptionStartsTheModuleOffline()
    {
        using var rig = new AdRig(new ModuleOptions { Offline = true });
        Assert.False(rig.Runtime.Services.Get<INetworkState>().IsReachable);
        rig.RunScript("net online");
        Assert.True(rig.Runtime.Services.Get<INetworkState>().IsReachable);
    }

    [Fact]
    public void LoadsEndingWhileOfflineFail()
    {
        using var rig = new AdRig(new ModuleOptions { Offline = true });
        // Initialising works offline; it is the load that fails.
        rig.Initialize();
        rig.Received.Clear();
        rig.Call(a => a.LoadRewardedAd(AdRig.Unit));
        rig.Runtime.RunFor(2);
        Assert.Equal([$"rewarded:load-failed:{AdErrorCodes.NoConnection}"], rig.Names);
    }
}
