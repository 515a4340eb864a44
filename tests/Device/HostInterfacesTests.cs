using System.Net.NetworkInformation;
using Glimmerkin.Platform.Device;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Device;

/// <summary>The host's interfaces read from their small files answer as the runtime's own interface list does.</summary>
public sealed class HostInterfacesTests
{
    /// <summary>Interfaces as "name:operstate:type" (a part left out is a file left out); whether the host counts as having a network.</summary>
    public static TheoryData<string[], bool> Layouts => new()
    {
        { ["lo:unknown:772"], false },
        { ["lo:unknown:772", "eth0:up:1"], true },
        { ["lo:up:772"], false },                              // a loopback never counts, even when up
        { ["lo:unknown:772", "eth0:down:1", "wlan0:dormant:1"], false },
        { ["eth0:up\n:1\n"], true },                            // the files end in a new line
        { ["eth0:unknown:1"], false },                          // "unknown" is not "up"
        { ["eth0:upper:1", "eth1:UP:1"], false },               // the whole word, as written
        { ["eth0:up"], false },                                 // no kind: it cannot be told from a loopback
        { ["eth0:up:loopback"], false },
        { ["eth0::1"], false },                                 // no state
        { ["tun0:down:65534", "wg0:up:65534"], true },          // any kind but a loopback's
        { [], false },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void AnInterfaceCountsWhenUpAndNoLoopback(string[] interfaces, bool expected)
    {
        using var folder = new TempFolder();
        var list = folder.PathOf("net");
        Directory.CreateDirectory(list);
        foreach (var line in interfaces)
        {
            var parts = line.Split(':');
            Directory.CreateDirectory(Path.Combine(list, parts[0]));
            if (parts.Length > 1 && parts[1].Length > 0) folder.Write(Path.Combine("net", parts[0], "operstate"), parts[1]);
            if (parts.Length > 2) folder.Write(Path.Combine("net", parts[0], "type"), parts[2]);
        }
        Assert.Equal(expected, HostInterfaces.AnyUpBesidesLoopback(list));
    }

    [Fact]
    public void AFileBesideTheInterfacesIsNoInterface()
    {
        using var folder = new TempFolder();
        // Linux lists the bonding driver's control file among the interfaces.
        folder.Write(Path.Combine("net", "bonding_masters"), "up\n");
        Assert.False(HostInterfaces.AnyUpBesidesLoopback(folder.PathOf("net")));
        folder.Write(Path.Combine("net", "eth0", "operstate"), "up\n");
        folder.Write(Path.Combine("net", "eth0", "type"), "1\n");
        Assert.True(HostInterfaces.AnyUpBesidesLoopback(folder.PathOf("net")));
    }

    [Fact]
    public void NoListIsNoAnswer()
    {
        using var folder = new TempFolder();
        // The caller then asks the runtime's interface list instead.
        Assert.Null(HostInterfaces.AnyUpBesidesLoopback(folder.PathOf("missing")));
        Assert.Null(HostInterfaces.AnyUpBesidesLoopback(folder.Write("a-file", "up")));
    }

    [Fact]
    public void TheHostsListAgreesWithTheRuntimesInterfaces()
    {
        if (!OperatingSystem.IsLinux()) return;
        var runtime = NetworkInterface.GetAllNetworkInterfaces().Any(n =>
            n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback);
        Assert.Equal(runtime, HostInterfaces.AnyUpBesidesLoopback());
        Assert.Equal(runtime, NetworkState.HostHasNetwork());
    }
}
