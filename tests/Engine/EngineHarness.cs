using Glimmerkin.Platform.Engine;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Engine;

/// <summary>A headless engine on a temp folder, with a <see cref="CallLog"/> wired in for the probes.</summary>
public sealed class EngineHarness : HeadlessRun
{
    public EngineHarness(double step = FrameClock.DefaultStep, bool rethrow = true, HttpLimits? http = null)
        : base(new RunOptions { Seed = 7, FixedStep = step, RethrowErrors = rethrow, Http = http ?? new HttpLimits() })
    {
        Runtime.Services.Set(Calls);
    }

    /// <summary>The scratch folder (data and assets lie in it).</summary>
    public string Folder => Temp.Root;
    public CallLog Calls { get; } = new();

    public LifeProbe Probe(string path, int index = 0) => (LifeProbe)Node(path).Behaviors[index];

    /// <summary>A top-level node made in code with one probe.</summary>
    public LifeProbe Spawn(string name, Action<LifeProbe>? setup = null)
    {
        var node = new SceneNode(name);
        var probe = new LifeProbe();
        setup?.Invoke(probe);
        node.Add(probe);
        Runtime.Spawn(node);
        return probe;
    }
}
