using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;
using Glimmerkin.Platform.Wiring;

namespace Glimmerkin.Platform.Ui;

/// <summary>
/// Wires the UI into a host: the UI routes the pointer and draws every frame, and scripts get the
/// UI verbs of <see cref="UiCommands"/>. (Scene files name pictures by their paths under assets/:
/// <see cref="Picture"/> reads its own values.)
/// </summary>
public sealed class UiModule : IHostModule
{
    public void Attach(HostContext host)
    {
        var ui = UiSystem.Install(host.Runtime);
        ui.FontScale = host.Options.FontScale;
        host.Overlays.FontScale = host.Options.FontScale;
        host.Script.AddCommands(new UiCommands());
        // A failing script line's folder gets the objects' rectangles, texts and a picture from here.
        host.Services.Set<IScreenReport>(new UiScreenReport(host.Runtime, ui));
    }
}
