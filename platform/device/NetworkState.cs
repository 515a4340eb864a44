using System.Net.NetworkInformation;
using System.Runtime.CompilerServices;
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Device;

/// <summary>
/// Whether the emulated phone has a network: the host's own state (some interface that is
/// up and is not a loopback), unless the host was started offline or a script step forces it.
/// Every change of the answer is traced as kind "net" with "reachable".
/// The host's interfaces are read once at the start and again only when the host reports that
/// they changed, never once per frame; a probe handed in by a test has no such report and is
/// read again every <see cref="HostProbeInterval"/> of app time instead, unless it says it reports its changes.
/// The host's reports are listened to from <see cref="HostWatchDelay"/> of app time on (a run that
/// ends before opens nothing for them); the host is read afresh then, and once more when the
/// listening has begun, so a change made before is not missed.
/// </summary>
public sealed class NetworkState : INetworkState, IDisposable
{
    /// <summary>How often, in seconds of app time, a probe handed in is read again.</summary>
    public const double HostProbeInterval = 1.0;

    /// <summary>App time, in seconds, from which the host's change reports are listened to.</summary>
    public const double HostWatchDelay = 1.0;

    private readonly FrameClock _clock;
    private readonly Trace _trace;
    private readonly Func<bool> _hostProbe;
    private readonly bool _hostReportsChanges;
    private readonly bool _watchesHost;
    private bool? _forced;
    private bool _hostReachable;
    private double _nextProbe;
    private readonly double _watchFrom;
    private bool _watchAsked;
    private bool _reported;
    // Set by the host's change report, on whatever thread raises it; read on the main thread.
    private volatile bool _hostChanged;
    // The host's change reports are asked for off the main thread; Dispose may come first.
    private readonly Lock _watch = new();
    private bool _watching;
    private bool _disposed;

    /// <param name="hostProbe">Reads the host's state; the default looks at its network interfaces.</param>
    /// <param name="probeReportsChanges">The caller calls <see cref="HostChanged"/> when the probe's answer may have changed, so it is not polled.</param>
    public NetworkState(FrameClock clock, Trace trace, bool startOffline = false, Func<bool>? hostProbe = null, bool probeReportsChanges = false)
    {
        _clock = clock;
        _trace = trace;
        _hostProbe = hostProbe ?? HostHasNetwork;
        _hostReportsChanges = hostProbe is null || probeReportsChanges;
        _watchesHost = hostProbe is null;
        // Listening to the host's reports opens a socket and a thread of its own: the first frames
        // need only the state read below, so the listening starts later, on a worker.
        _watchFrom = clock.Time + HostWatchDelay;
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
            if (_watchesHost && !_watchAsked && _clock.Reached(_watchFrom)) StartWatching();
            if (_forced is null && HostDueForReading())
            {
                _hostChanged = false;
                _hostReachable = _hostProbe();
                _nextProbe = _clock.Time + HostProbeInterval;
                ReportChange();
            }
            return Current;
        }
    }

    /// <summary>The host's interfaces may have changed: they are read again the next time the state is asked for.</summary>
    public void HostChanged() => _hostChanged = true;

    private bool HostDueForReading() => _hostChanged || (!_hostReportsChanges && _clock.Reached(_nextProbe));

    private void OnHostAddressChanged(object? sender, EventArgs e) => HostChanged();

    private void OnHostAvailabilityChanged(object? sender, NetworkAvailabilityEventArgs e) => HostChanged();

    /// <summary>Asks a worker to listen to the host's reports; until now nobody told of a change, so the host is read afresh.</summary>
    private void StartWatching()
    {
        _watchAsked = true;
        HostChanged();
        ThreadPool.UnsafeQueueUserWorkItem(static s => s.WatchHost(), this, preferLocal: false);
    }

    private void WatchHost()
    {
        lock (_watch)
        {
            if (_disposed) return;
            NetworkChange.NetworkAddressChanged += OnHostAddressChanged;
            NetworkChange.NetworkAvailabilityChanged += OnHostAvailabilityChanged;
            _watching = true;
        }
        // A change between the first reading and now was told to nobody: read the host once more.
        HostChanged();
    }

    /// <summary>Whether the host's change reports are being listened to now.</summary>
    internal bool ListensToHost
    {
        get
        {
            lock (_watch) return _watching;
        }
    }

    /// <summary>Stops listening to the host's change reports (they outlive the run otherwise).</summary>
    public void Dispose()
    {
        lock (_watch)
        {
            _disposed = true;
            if (!_watching) return;
            _watching = false;
            StopWatching();
        }
    }

    // Apart, and never inlined: the handler types are only made when the reports were listened to.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void StopWatching()
    {
        NetworkChange.NetworkAddressChanged -= OnHostAddressChanged;
        NetworkChange.NetworkAvailabilityChanged -= OnHostAvailabilityChanged;
    }

    /// <summary>Forces the answer (the "net offline" and "net online" steps); null returns to the host's state.</summary>
    public void Force(bool? reachable)
    {
        _forced = reachable;
        if (reachable is null)
        {
            _hostChanged = false;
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
        // Linux lists them in small files; elsewhere (or without that list) the runtime's list answers.
        if (OperatingSystem.IsLinux() && HostInterfaces.AnyUpBesidesLoopback() is bool listed) return listed;
        return RuntimeListHasNetwork();
    }

    // Apart, and never inlined: the runtime's interface types are only made where its list is read.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool RuntimeListHasNetwork()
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
