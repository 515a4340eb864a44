using System.Text.Json;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Architecture;

/// <summary>
/// The platform knows no product: another app re-skins it through its own settings, catalog and
/// setup, so no file under platform/ names the app, the game it guides to, or an identifier the
/// shipped settings hold.
/// </summary>
public class PlatformProductTests
{
    /// <summary>The properties of the shipped settings whose values identify this app and what it links to.</summary>
    private static readonly string[] IdentifierSettings = ["Rx_di", "Lv_inter_ids", "Lv_rwd_ids", "OsigID", "appIdentifier", "clientPackageName"];

    /// <summary>The product's words: its names, the game's, and every identifier of the shipped settings.</summary>
    private static List<string> ProductWords(string settingsFile)
    {
        var words = new List<string> { "krellix", "Glimmerkin Guide", "GlimmerkinGuide" };
        using var doc = JsonDocument.Parse(File.ReadAllText(settingsFile));
        foreach (var name in IdentifierSettings)
        {
            var value = doc.RootElement.GetProperty(name);
            if (value.ValueKind == JsonValueKind.Array)
                foreach (var item in value.EnumerateArray()) words.Add(item.GetString()!);
            else words.Add(value.GetString()!);
        }
        return words;
    }

    /// <summary>Each file under <paramref name="folder"/> (build output aside) with the first product word it holds, in any case.</summary>
    private static List<string> Mentions(string folder, IReadOnlyList<string> words)
    {
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(folder, file).Replace('\\', '/');
            if (rel.Split('/').Any(part => part is "bin" or "obj")) continue;
            var text = File.ReadAllText(file);
            if (words.FirstOrDefault(w => text.Contains(w, StringComparison.OrdinalIgnoreCase)) is { } word)
                found.Add($"{rel}: '{word}'");
        }
        return found;
    }

    [Fact]
    public void NoPlatformFileNamesTheProduct()
    {
        var words = ProductWords(Path.Combine(RepoPaths.Assets, "settings.json"));
        Assert.Contains("1003235466", words);
        var found = Mentions(Path.Combine(RepoPaths.Root, "platform"), words);
        Assert.True(found.Count == 0, "the platform names the product:\n" + string.Join("\n", found));
    }

    [Theory]
    [InlineData("device/Apps.cs", "yield return new InstalledApp(client, \"KRELLIX\", AppKind.Client);", "'krellix'")]
    [InlineData("host/Host.cs", "return Path.Combine(root, \"GlimmerkinGuide\");", "'GlimmerkinGuide'")]
    [InlineData("README.md", "Tips for glimmerkin guide.", "'Glimmerkin Guide'")]
    [InlineData("engine/Ids.cs", "const string Place = \"1003235466\";", "'1003235466'")]
    [InlineData("adnetwork/Units.cs", "[\"9fd9466283c72bd1\"]", "'9fd9466283c72bd1'")]
    public void AProductWordInAnyPlatformFileIsFound(string file, string line, string reported)
    {
        using var temp = new TempFolder("glimmerkin-product-");
        temp.Write("engine/Clean.cs", "namespace Glimmerkin.Platform.Engine; // the shell class com.glimmerkin.engine.AppShell");
        temp.Write("obj/Generated.cs", "krellix");
        temp.Write(file, line);
        var found = Mentions(temp.Root, ProductWords(Path.Combine(RepoPaths.Assets, "settings.json")));
        Assert.Equal([$"{file}: {reported}"], found);
    }
}
