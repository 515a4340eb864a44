using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;

namespace Glimmerkin.Platform.Wiring;

/// <summary>
/// What a module gets when it is wired in. The renderer, the overlays and the script steps are
/// also published in the engine's services, so every layer reaches them there.
/// </summary>
public sealed class HostContext
{
    public HostContext(Runtime runtime, ModuleOptions options, BuildSettings settings, string assetsFolder, IRenderer renderer, ScriptRunner script)
    {
        Runtime = runtime;
        Options = options;
        Settings = settings;
        AssetsFolder = assetsFolder;
        Script = script;
        Renderer = renderer;
        runtime.Services.Set(Overlays);
        runtime.Services.Set(script);
    }

    public Runtime Runtime { get; }
    /// <summary>What the layers read of the command line.</summary>
    public ModuleOptions Options { get; }
    public BuildSettings Settings { get; }
    public string AssetsFolder { get; }
    /// <summary>The window backend, or the headless one.</summary>
    public IRenderer Renderer
    {
        get => _renderer;
        set
        {
            _renderer = value;
            Runtime.Services.Set(value);
        }
    }

    private IRenderer _renderer = null!;
    public OverlayStack Overlays { get; } = new();
    public ScriptRunner Script { get; }
    public ServiceBag Services => Runtime.Services;
}
