using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;
using Glimmerkin.Platform.Wiring;

namespace Glimmerkin.Platform.Host;

/// <summary>
/// Puts a run together the way every start does: the script runner with the core steps, the
/// context the platform layers are given, the window's renderer when there is a window, the
/// layers attached in the order given, and the notice of a store that cannot be saved. The host
/// starts with it; a run made inside another program (a test, a bench) is made here too and
/// then runs its frames itself.
/// </summary>
public static class RunWiring
{
    /// <param name="runtime">The engine the run is made of, with its settings.</param>
    /// <param name="options">What the layers read of the command line.</param>
    /// <param name="renderer">The renderer until a window replaces it (a headless one for headless runs).</param>
    /// <param name="modules">The platform layers, attached in this order.</param>
    /// <param name="openWindow">Opens the window, given the context, and returns its renderer; before the layers attach.</param>
    public static HostContext Wire(Runtime runtime, ModuleOptions options, IRenderer renderer, IReadOnlyList<IHostModule> modules,
        Func<HostContext, IRenderer>? openWindow = null)
    {
        var script = new ScriptRunner();
        script.AddCommands(new CoreCommands());
        var host = new HostContext(runtime, options, runtime.Settings, runtime.Options.AssetsFolder, renderer, script);
        if (openWindow is not null) host.Renderer = openWindow(host);
        // Indexed: an enumerator of the modules would be one more type a start sets up.
        for (var i = 0; i < modules.Count; i++) modules[i].Attach(host);
        StoreNotice.Attach(runtime);
        return host;
    }
}
