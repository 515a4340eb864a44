using LayerFixture.Platform.Engine;

namespace LayerFixture.Platform.Host;

/// <summary>The top layer, using the engine below it: the one arrow here that is allowed.</summary>
public sealed class GuideHost
{
    public Runtime Run { get; } = new();

    public int Frames { get; set; }

    public static string DefaultDataFolder() => "data";
}
