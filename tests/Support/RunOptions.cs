using System.Numerics;
using System.Reflection;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;
using Glimmerkin.Platform.Ui;
using Glimmerkin.Platform.Wiring;

namespace Glimmerkin.Tests.Support;

/// <summary>How a <see cref="HeadlessRun"/> is set up. Every property has a default that suits an engine test.</summary>
public sealed class RunOptions
{
    /// <summary>The run's scratch folder, which the run takes over and removes; a fresh one when not given.</summary>
    public TempFolder? Temp { get; init; }
    /// <summary>Scenes, pictures and fonts; an (empty) "assets" folder in the scratch folder when not given.</summary>
    public string? AssetsFolder { get; init; }
    /// <summary>The store and persistent data; "data" in the scratch folder when not given. Give one to keep it across runs.</summary>
    public string? DataFolder { get; init; }
    public RunPlatform Platform { get; init; } = RunPlatform.Android;
    public int? Seed { get; init; }
    /// <summary>The run reports itself as inside the engine's editor (our hosts never are).</summary>
    public bool IsEditor { get; init; }
    public double FixedStep { get; init; } = FrameClock.DefaultStep;
    public string ProductName { get; init; } = "App";
    public string AppIdentifier { get; init; } = "com.example.app";
    public BuildSettings Settings { get; init; } = new();
    /// <summary>The platform's bounds on requests.</summary>
    public HttpLimits Http { get; init; } = new();
    /// <summary>Frames run on the virtual clock as a headless run's do (name lookups answered by app time); false: as a window run takes them.</summary>
    public bool Headless { get; init; } = true;
    public IReadOnlyList<BehaviorCatalog> BehaviorCatalogs { get; init; } = TestBehaviors.All;
    /// <summary>A behaviour's exception fails the test instead of being logged and absorbed.</summary>
    public bool RethrowErrors { get; init; } = true;

    /// <summary>What the platform layers read of the command line; the defaults when not given.</summary>
    public ModuleOptions? Host { get; init; }
    /// <summary>The host context's renderer; a headless one of <see cref="Canvas"/> size when not given.</summary>
    public IRenderer? Renderer { get; init; }
    public Vector2 Canvas { get; init; } = UiLayout.ReferenceCanvas;
    /// <summary>Opens a window for the run (given its context) and returns its renderer, before the layers attach, as the host does.</summary>
    public Func<HostContext, IRenderer>? OpenWindow { get; init; }
    /// <summary>The platform layers, attached in order as the host attaches them.</summary>
    public IReadOnlyList<IHostModule> Modules { get; init; } = [];
}
