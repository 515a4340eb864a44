using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Wiring;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Window;

/// <summary>A run on the shipped assets with the host context a module or window is given.</summary>
internal sealed class TestHost(ModuleOptions? options = null, string productName = "Glimmerkin Guide", string? dataFolder = null)
    : HeadlessRun(new RunOptions { AssetsFolder = RepoPaths.Assets, ProductName = productName, Host = options ?? new ModuleOptions(), DataFolder = dataFolder })
{
    public HostContext Context => Host;
    /// <summary>A scratch folder removed with the host.</summary>
    public string Folder => Temp.Root;
}
