using Glimmerkin.LocalHttp;
using System.Globalization;
using System.Numerics;
using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Render;
using Glimmerkin.Platform.Ui;
using Glimmerkin.Screens;
using Glimmerkin.Tests.Support;
using Glimmerkin.Tests.Ui;

namespace Glimmerkin.Tests.Screens;

/// <summary>The cover shown while an ad is on its way reads over any screen.</summary>
[Collection("AppStatics")]
public sealed class AdCoverTests
{
    [Theory]
    [InlineData("KrellixFinal", 0)]
    [InlineData("KrellixGuide0", 3)]
    public void Loading_ad_sits_on_an_opaque_backing_over_the_dimmed_screen(string scene, int tip)
    {
        using var rig = new AppRig(timeServiceUrl: LocalHttpServer.Nowhere(), fakes: true, modules: [new DeviceModule(), new UiModule()]);
        var renderer = new RecordingRenderer(new Vector2(1080, 1920));
        rig.Runtime.Services.Set<IRenderer>(renderer);
        rig.Launch().StartAdLoading();
        KrellixGuideContoller.scenecounterKrlx = tip;
        rig.Open(scene);
        rig.Frame();
        rig.Node(AppRig.OverlayPath).SetActive(true);
        rig.Frame();

        var calls = renderer.Calls;
        var label = calls.FindLastIndex(c => c.StartsWith("text 'Loading ad...'", StringComparison.Ordinal));
        Assert.True(label > 0, string.Join("\n", calls));
        var at = calls[label].Split(' ')[^2].Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        // The last fill under the label's first letter, before the label itself, is opaque:
        // nothing of the screen below shows through the text.
        var backing = calls.Take(label).Select(Fill).LastOrDefault(f => f is { } r && r.Rect.Contains(new Vector2(at[0] + 4, at[1] + 20)));
        Assert.NotNull(backing);
        Assert.True(backing.Value.Alpha >= 0.99f, calls[label] + " lies on a fill of alpha " + backing.Value.Alpha);
    }

    /// <summary>A recorded "fill X,Y,W,H R,G,B,A rN" call's rectangle and alpha.</summary>
    private static (RectF Rect, float Alpha)? Fill(string call)
    {
        var parts = call.Split(' ');
        if (parts[0] != "fill") return null;
        var r = parts[1].Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        var c = parts[2].Split(',');
        return (new RectF(r[0], r[1], r[2], r[3]), float.Parse(c[3], CultureInfo.InvariantCulture));
    }
}
