using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Wiring;

namespace Glimmerkin.Platform.Push;

/// <summary>Wires the push-notification service of the emulated phone into a host.</summary>
public sealed class PushModule : IHostModule
{
    public PushService? Push { get; private set; }

    public void Attach(HostContext host)
    {
        Push = new PushService(host.Runtime.Trace);
        host.Services.Set<IPushService>(Push);
        host.Services.Set(Push);
    }
}
