/*
 * Checks that BuildSettings.Load reads one or two JSON files against a list of declarations and
 * refuses what that list does not allow. Each test writes its files into a temporary folder, loads
 * them, and asserts either the values read or the exact message of the exception. The static
 * declarations serve both as the list given to Load and as the keys for reading values back. Bad
 * file content surfaces as SettingsException with the file's path in front, while contradictory
 * declarations raise ArgumentException.
 */
using Glimmerkin.Platform.Engine;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Engine;

/// <summary>The settings reader knows only the properties its callers declare, in the forms they declare.</summary>
public class SettingsDeclarationTests
{
    private static readonly SettingDeclaration Level = SettingDeclaration.Text("gameLevel");
    /// <summary>
    /// The second argument is the value read when no file gives the property.
    /// </summary>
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
        // One value from each source: gameLevel from the shipped file, opener from its declared
        // default, feedUrl from the override.
        Assert.Equal(("3", "open-it", "https://feed.example/"), (s.Text(Level), s.Text(Opener), s.Text(Feed)));
        Assert.Equal(["a", "b"], s.Texts(Units));
        // What a caller takes is its own copy.
        s.Texts(Units)[0] = "changed";
        Assert.Equal(["a", "b"], s.Texts(Units));
        // Settings built without any file give an empty list, not null.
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

    // The first unknown property in the order the two files first give their properties (the
    // shipped file's, then the override's new ones) is told, naming the file whose value stands.
    [Theory]
    [InlineData("""{ "gameLevel": "3", "Rx_a": "1" }""", """{ "Rx_b": "2", "Rx_a": "3" }""", "over.json", "Rx_a")]
    [InlineData("""{ "gameLevel": "3", "Rx_a": "1" }""", """{ "gameLevel": "4" }""", "settings.json", "Rx_a")]
    [InlineData("""{ "gameLevel": "3" }""", """{ "feedUrl": "", "Rx_b": "2", "Rx_c": "3" }""", "over.json", "Rx_b")]
    public void AnUnknownPropertyOfEitherFileIsToldInTheOrderTheyGiveThem(string shippedText, string overText, string file, string name)
    {
        using var temp = new TempFolder("glimmerkin-settings-");
        var shipped = temp.Write("settings.json", shippedText);
        var over = temp.Write("over.json", overText);
        var e = Assert.Throws<SettingsException>(() => BuildSettings.Load(shipped, over, Declared));
        // In the first row Rx_a wins because the shipped file gives it first, yet over.json is
        // named since its value 3 replaces 1. In the third row the shipped file has no unknown
        // name, so Rx_b is told ahead of Rx_c.
        Assert.Equal($"{temp.PathOf(file)}: unknown property '{name}'", e.Message);
    }

    [Fact]
    public void AListHoldingATextTooLongIsRefused()
    {
        using var temp = new TempFolder("glimmerkin-settings-");
        // One text a single character over the limit refuses the whole list, although "a" is fine.
        // With two dollar signs the doubled braces interpolate and the single JSON braces stay
        // literal.
        var shipped = temp.Write("settings.json", $$"""{ "units": ["a", "{{new string('x', BuildSettings.MaxTextLength + 1)}}"] }""");
        var e = Assert.Throws<SettingsException>(() => BuildSettings.Load(shipped, null, Declared));
        Assert.Equal($"{shipped}: 'units' must be a short list of texts", e.Message);
        // A text of exactly the limit loads, so the limit is inclusive.
        File.WriteAllText(shipped, $$"""{ "units": ["a", "{{new string('x', BuildSettings.MaxTextLength)}}"] }""");
        Assert.Equal(BuildSettings.MaxTextLength, BuildSettings.Load(shipped, null, Declared).Texts(Units)[1].Length);
    }

    [Fact]
    public void ANameDeclaredInTwoFormsIsRefused()
    {
        using var temp = new TempFolder("glimmerkin-settings-");
        var shipped = temp.Write("settings.json", "{}");
        // The file is an empty object, so the clash between the two declarations is all that can
        // raise this.
        Assert.Throws<ArgumentException>(() => BuildSettings.Load(shipped, null, [Level, SettingDeclaration.Texts("gameLevel")]));
        // Repeating the same declaration is accepted, and a text with neither a file value nor a
        // declared default reads as empty.
        Assert.Equal("", BuildSettings.Load(shipped, null, [Level, Level]).Text(Level));
    }
}
