using System.Text.Json;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;
using Glimmerkin.Platform.Wiring;

namespace Glimmerkin.Platform.Ui;

/// <summary>
/// Wires the UI into a host: scene files may name pictures (paths under assets/), the UI routes
/// the pointer and draws every frame, and scripts get the UI verbs of <see cref="UiCommands"/>.
/// </summary>
public sealed class UiModule : IHostModule
{
    public void Attach(HostContext host)
    {
        RegisterSceneValues();
        var ui = UiSystem.Install(host.Runtime);
        ui.FontScale = host.Options.FontScale;
        host.Overlays.FontScale = host.Options.FontScale;
        host.Script.AddCommands(new UiCommands());
    }

    /// <summary>Lets scene files set <see cref="Picture"/> fields from a PNG path under assets/, such as "demo/leaf.png".</summary>
    public static void RegisterSceneValues() =>
        SceneValueConverters.Register<Picture>((e, context) =>
            e.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(e.GetString())
                ? Picture.Open(context.AssetsFolder, e.GetString()!)
                : throw new FormatException("expected the path of a PNG under assets/, such as \"demo/leaf.png\""));
}
