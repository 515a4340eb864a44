using System.Reflection;
using Glimmerkin.Ads;
using Glimmerkin.Platform.AdNetwork;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Wiring;

namespace Glimmerkin.Soak;

/// <summary>
/// Rides along a headless run as one more platform layer: after every frame it lets the random
/// walk act, and at each interval it reads the run's figures.
/// </summary>
internal sealed class SoakModule(int seed, long interval, long warmup, IReadOnlySet<string> avoid, Action<Sample> report) : IHostModule
{
    private Runtime? _runtime;
    private RandomWalk? _walk;

    public List<Sample> Samples { get; } = new();

    /// <summary>How many times each scene was loaded: the walk should reach every screen.</summary>
    public SortedDictionary<string, int> Visits { get; } = new(StringComparer.Ordinal);

    public void Attach(HostContext host)
    {
        var runtime = host.Runtime;
        _runtime = runtime;
        _walk = new RandomWalk(runtime, new Random(seed), avoid);
        runtime.FrameEnded += AfterFrame;
        runtime.SceneLoaded += name => Visits[name] = Visits.GetValueOrDefault(name) + 1;
    }

    private void AfterFrame()
    {
        var runtime = _runtime!;
        _walk!.AfterFrame();
        // The end of the warm-up is read too: it is the heap's baseline.
        if (runtime.Clock.Frame % interval != 0 && runtime.Clock.Frame != warmup) return;
        var sample = Take(runtime);
        Samples.Add(sample);
        report(sample);
    }

    public Sample Take(Runtime runtime) => new(
        runtime.Clock.Frame,
        runtime.AbsorbedErrors.Count,
        runtime.Roots.Sum(r => r.SelfAndDescendants().Count()),
        Listeners(runtime),
        HeapAfterCollection(),
        OpenDescriptors(),
        runtime.ActiveSceneName);

    /// <summary>Listeners on the advert manager's reward events and on the ad network's events it subscribes to.</summary>
    private static int Listeners(Runtime runtime)
    {
        var count = 0;
        if (AllAds.Instance is { } ads) count += DelegateListeners(ads);
        if (runtime.Services.TryGet<TestAdNetwork>() is { } network)
            count += DelegateListeners(network) + DelegateListeners(network.Interstitial) + DelegateListeners(network.Rewarded);
        return count;
    }

    private static int DelegateListeners(object owner) =>
        owner.GetType().GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)
            .Where(f => typeof(Delegate).IsAssignableFrom(f.FieldType))
            .Sum(f => (f.GetValue(owner) as Delegate)?.GetInvocationList().Length ?? 0);

    private static long HeapAfterCollection()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: false);
    }

    private static int OpenDescriptors()
    {
        try { return Directory.GetFileSystemEntries("/proc/self/fd").Length; }
        catch (DirectoryNotFoundException) { return -1; }
    }
}
