using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Engine;

/// <summary>The pictures a scene shows as it opens, found in its parse: what the window decodes while it opens.</summary>
public sealed class SceneStartingValuesTests
{
    // Behaviour classes are found among loaded assemblies; make sure the app's are.
    static SceneStartingValuesTests() => _ = new[] { typeof(Glimmerkin.Screens.GoToScene) };

    [Fact]
    public void OnlyPicturesOfLiveObjectsEnabledBehavioursAndSingleFieldsCount()
    {
        using var h = new EngineHarness();
        foreach (var name in new[] { "shown.png", "hidden.png", "under-hidden.png", "disabled.png" }) WritePngHeader(h.AssetsFolder, name);
        const string image = """{"type": "UiImage", "fields": {"Picture": "PICTURE"}}""";
        string Image(string file) => image.Replace("PICTURE", file);
        var disabled = """{"type": "UiImage", "enabled": false, "fields": {"Picture": "disabled.png"}}""";
        var json = $$"""
            {"objects": [
              {"name": "Shown", "behaviors": [{{Image("shown.png")}}],
               "children": [{"name": "Again", "behaviors": [{{Image("shown.png")}}]}]},
              {"name": "Hidden", "active": false, "behaviors": [{{Image("hidden.png")}}],
               "children": [{"name": "UnderHidden", "behaviors": [{{Image("under-hidden.png")}}]}]},
              {"name": "Off", "behaviors": [{{disabled}}]}
            ]}
            """;

        var scene = h.Runtime.Scenes.AddFromJson("Pictures", json);

        Assert.Equal(["shown.png"], scene.StartingValuesOf<Picture>().Select(p => p.AssetName));
    }

    [Fact]
    public void TheShippedTipScreenStartsWithItsFirstTipNotItsWholeList()
    {
        var library = new SceneLibrary(Path.Combine(RepoPaths.Assets, "scenes"), TestBehaviors.Registry);
        Assert.True(library.TryGet("KrellixGuide0", out var tips));

        Assert.Equal(["tips/tip01.png"], tips.StartingValuesOf<Picture>().Select(p => p.AssetName));
    }

    /// <summary>Enough of a PNG for a picture to be named in a scene: the signature and a 4 × 2 header.</summary>
    private static void WritePngHeader(string assets, string name)
    {
        Directory.CreateDirectory(assets);
        byte[] header = [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0, 4, 0, 0, 0, 2];
        File.WriteAllBytes(Path.Combine(assets, name), header);
    }
}
