using Glimmerkin.Platform.Render;
using Glimmerkin.Platform.Wiring;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Window;

/// <summary>A run on the shipped assets with the host context a module or window is given.</summary>
/// <param name="openWindow">Opens a window for the run before <paramref name="modules"/> attach, as the host does.</param>
internal sealed class TestHost(ModuleOptions? options = null, string productName = "Glimmerkin Guide", string? dataFolder = null,
    IReadOnlyList<IHostModule>? modules = null, Func<HostContext, IRenderer>? openWindow = null)
    : HeadlessRun(new RunOptions
    {
        AssetsFolder = RepoPaths.Assets,
        ProductName = productName,
        Host = options ?? new ModuleOptions(),
        DataFolder = dataFolder,
        Modules = modules ?? [],
        OpenWindow = openWindow,
    })
{
    public HostContext Context => Host;
    /// <summary>A scratch folder removed with the host.</summary>
    public string Folder => Temp.Root;
}
