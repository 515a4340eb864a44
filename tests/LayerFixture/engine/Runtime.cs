namespace LayerFixture.Platform.Engine;

/// <summary>Engine code that reaches up to the host by a name relative to the parent namespace.</summary>
public sealed class Runtime
{
    public string DataFolder { get; } = Host.GuideHost.DefaultDataFolder();
}
