namespace LayerFixture.Platform.Engine;

/// <summary>Engine code that reaches up to the host through the library's global using.</summary>
public sealed class FrameClock
{
    public int Ticks(GuideHost host) => host.Frames;
}
