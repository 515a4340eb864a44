namespace Glimmerkin.Platform.Wiring;

/// <summary>A platform layer the host wires in at start (UI, window, ad network, push, device).</summary>
public interface IHostModule
{
    /// <summary>Called once, after the engine exists and before the first scene loads.</summary>
    void Attach(HostContext host);
}
