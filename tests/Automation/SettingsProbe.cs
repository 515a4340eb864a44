using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Wiring;

namespace Glimmerkin.Tests.Automation;

/// <summary>A layer that keeps the settings the host handed to the run.</summary>
internal sealed class SettingsProbe : IHostModule
{
    public BuildSettings? Settings { get; private set; }

    public void Attach(HostContext host) => Settings = host.Runtime.Settings;
}
