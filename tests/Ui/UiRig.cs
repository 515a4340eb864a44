/*
 * Gives UI tests a running engine from one constructor call. The base run starts with the UI
 * module, then the frames step is added and the scene is loaded, so a test can step or script it
 * at once.
 */
using System.Numerics;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Wiring;
using Glimmerkin.Platform.Render;
using Glimmerkin.Platform.Ui;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Ui;

/// <summary>A headless run with the UI wired in and one scene ("Test") loaded from JSON.</summary>
internal sealed class UiRig : HeadlessRun
{
    public UiRig(string sceneJson, Vector2? canvas = null, IRenderer? renderer = null, string? assetsFolder = null)
        : base(new RunOptions
        {
            AssetsFolder = assetsFolder,
            Host = new ModuleOptions(),
            Renderer = renderer,
            Canvas = canvas ?? UiLayout.ReferenceCanvas,
            Modules = [new UiModule()],
        })
    {
        Script.AddCommands(new FramesCommand());
        Load("Test", sceneJson);
    }

    public IRenderer Renderer => Host.Renderer;
    /// <summary>
    /// Relies on the constructor having put a UiModule in the run.
    /// </summary>
    public UiSystem Ui => UiSystem.For(Runtime)!;
}
