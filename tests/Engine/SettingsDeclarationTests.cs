using Glimmerkin.Platform.Engine;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Engine;

/// <summary>The settings reader knows only the properties its callers declare, in the forms they declare.</summary>
public class SettingsDeclarationTests
{
    private static readonly SettingDeclaration Level = SettingDeclaration.Text("gameLevel");
    private static readonly SettingDeclaration Opener = SettingDeclaration.Text("opener", "open-it");
    private static readonly SettingDeclaration Feed = SettingDeclaration.Address("feedUrl");
    private static readonly SettingDeclaration Units = SettingDeclaration.Texts("units");
    private static readonly SettingDeclaration[] Declared = [Level, Opener, Feed, Units];

    [Fact]
    public void AnotherProgramsPropertiesAreReadWithTheirDefaults()
    {
        using var temp = new TempFolder("glimmerkin-settings-");
        var shipped = temp.Write("settings.json", """{ "gameLevel": "3", "units": ["a", "b"] }""");
        var over = temp.Write("over.json", """{ "feedUrl": "https://feed.example/" }""");
        var s = BuildSettings.Load(shipped, over, Declared);
        Assert.Equal(("3", "open-it", "https://feed.example/"), (s.Text(Level), s.Text(Opener), s.Text(Feed)));
        Assert.Equal(["a", "b"], s.Texts(Units));
        // What a caller takes is its own copy.
        s.Texts(Units)[0] = "changed";
        Assert.Equal(["a", "b"], s.Texts(Units));
        Assert.Empty(new BuildSettings().Texts(Units));
    }

    [Theory]
    [InlineData("""{ "Rx_di": "1003235466" }""", "unknown property 'Rx_di'")]
    [InlineData("""{ "gameLevel": 3 }""", "'gameLevel' must be a text")]
    [InlineData("""{ "units": "a" }""", "'units' must be a short list of texts")]
    [InlineData("""{ "feedUrl": "ftp://feed.example/" }""", "'feedUrl' must be an http:// or https:// address")]
    public void APropertyNotDeclaredOrNotInItsFormStopsTheRead(string file, string message)
    {
        using var temp = new TempFolder("glimmerkin-settings-");
        var shipped = temp.Write("settings.json", file);
        var e = Assert.Throws<SettingsException>(() => BuildSettings.Load(shipped, null, Declared));
        Assert.Equal($"{shipped}: {message}", e.Message);
    }

    [Fact]
    public void ANameDeclaredInTwoFormsIsRefused()
    {
        using var temp = new TempFolder("glimmerkin-settings-");
        var shipped = temp.Write("settings.json", "{}");
        Assert.Throws<ArgumentException>(() => BuildSettings.Load(shipped, null, [Level, SettingDeclaration.Texts("gameLevel")]));
        Assert.Equal("", BuildSettings.Load(shipped, null, [Level, Level]).Text(Level));
    }
}
