using System.Text.Json.Nodes;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Wiring;
using Glimmerkin.Platform.Ui;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Screens;

/// <summary>
/// Every shipped screen stays usable on every device and at the usual font sizes, as
/// `expect layout` checks it: each text fits its box, the controls lie inside the safe area and
/// lie far enough apart that the focus ring round one keeps 16 px from the next. Each screen is looked at
/// as it opens and with each of its hidden parts shown (dialogs, panels, the rate-us dialog).
/// </summary>
[Collection("AppStatics")]
public sealed class UsableLayoutTests
{
    /// <summary>How far apart two controls must lie: the focus ring round one keeps 16 px from the next.</summary>
    internal const float ControlGap = FocusRing.Reach + 16f;

    public static TheoryData<string, string, float> ScenesDevicesAndFontScales() =>
        OnEveryDeviceAndFontScale(JsonNode.Parse(File.ReadAllText(AppRig.SceneFile("build")))!["scenes"]!.AsArray().Select(s => (string)s!));

    /// <summary>Each of <paramref name="screens"/> on every device at the usual font sizes.</summary>
    internal static TheoryData<string, string, float> OnEveryDeviceAndFontScale(IEnumerable<string> screens)
    {
        var data = new TheoryData<string, string, float>();
        foreach (var screen in screens)
            foreach (var device in DeviceProfiles.Names)
                foreach (var scale in new[] { 1f, 1.3f, 2f })
                    data.Add(screen, device, scale);
        return data;
    }

    [Theory]
    [MemberData(nameof(ScenesDevicesAndFontScales))]
    public void Every_screen_is_usable(string scene, string device, float fontScale)
    {
        using var rig = new AppRig(fakes: true, modules: [new DeviceModule(), new UiModule()],
            host: new ModuleOptions { Device = device, FontScale = fontScale });
        rig.Open("Startup");
        rig.Open(scene);
        var ui = UiSystem.For(rig.Runtime)!;
        var safe = rig.Runtime.Services.Get<DeviceProfile>().SafeAreaOnCanvas;
        var faults = LayoutCheck.Culprits(ui, safe, ControlGap).Select(c => $"as it opens: {c}").ToList();
        foreach (var hidden in HiddenParts(rig))
        {
            var shown = new List<SceneNode>();
            for (var n = hidden; n is not null; n = n.Parent)
                if (!n.ActiveSelf) shown.Add(n);
            foreach (var n in Enumerable.Reverse(shown)) n.SetActive(true);
            faults.AddRange(LayoutCheck.Culprits(ui, safe, ControlGap).Select(c => $"with {hidden.Path} shown: {c}"));
            foreach (var n in shown) n.SetActive(false);
        }
        Assert.True(faults.Count == 0, $"{scene} on {device} at {fontScale}:\n" + string.Join("\n", faults.Distinct()));
    }

    /// <summary>The switched-off objects of the screen that hold text or controls, each once.</summary>
    private static List<SceneNode> HiddenParts(AppRig rig) =>
        rig.Runtime.Roots.SelectMany(r => r.SelfAndDescendants())
            .Where(n => !n.ActiveSelf && n.SelfAndDescendants().Any(d => d.Find<UiText>() is { Text.Length: > 0 } || d.Find<UiButton>() is { OnClick.Count: > 0 }))
            .ToList();
}
