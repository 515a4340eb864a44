using System.Net.NetworkInformation;
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Device;

/// <summary>
/// Whether the emulated phone has a network: the host's own state (some interface that is
/// up and is not a loopback), unless the host was started offline or a script step forces it.
/// Every change of the answer is traced as kind "net" with "reachable".
/// </summary>
public sealed class NetworkState : INetworkState
{
    /// <summary>How often, in seconds of app time, the host's interfaces are looked at again.</summary>
    public const double HostProbeInterval = 1.0;

    private readonly FrameClock _clock;
    private readonly Trace _trace;
    private readonly Func<bool> _hostProbe;
    private bool? _forced;
    private bool _hostReachable;
    private double _nextProbe;
    private bool _reported;

    /// <param name="hostProbe">Reads the host's state; the default looks at its network interfaces.</param>
    public NetworkState(FrameClock clock, Trace trace, bool startOffline = false, Func<bool>? hostProbe = null)
    {
        _clock = clock;
        _trace = trace;
        _hostProbe = hostProbe ?? HostHasNetwork;
        _forced = startOffline ? false : null;
        _hostReachable = _hostProbe();
        _nextProbe = clock.Time + HostProbeInterval;
        _reported = Current;
        _trace.Emit("net", ("reachable", _reported), ("source", Source));
    }

    public bool IsReachable
    {
        get
        {
            if (_forced is null && _clock.Reached(_nextProbe))
            {
                _hostReachable = _hostProbe();
                _nextProbe = _clock.Time + HostProbeInterval;
                ReportChange();
            }
            return Current;
        }
    }

    /// <summary>Forces the answer (the "net offline" and "net online" steps); null returns to the host's state.</summary>
    public void Force(bool? reachable)
    {
        _forced = reachable;
        if (reachable is null)
        {
            _hostReachable = _hostProbe();
            _nextProbe = _clock.Time + HostProbeInterval;
        }
        ReportChange();
    }

    /// <summary>True while a step or --offline decides the answer rather than the host.</summary>
    public bool IsForced => _forced is not null;

    private bool Current => _forced ?? _hostReachable;
    private string Source => _forced is null ? "host" : "forced";

    private void ReportChange()
    {
        if (Current == _reported) return;
        _reported = Current;
        _trace.Emit("net", ("reachable", _reported), ("source", Source));
    }

    /// <summary>True when some network interface other than a loopback is up.</summary>
    public static bool HostHasNetwork()
    {
        try
        {
            return NetworkInterface.GetAllNetworkInterfaces().Any(n =>
                n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback);
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }
}
