using System.Text.RegularExpressions;
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Tests.Engine;

/// <summary>
/// The name forms checked by hand agree with the patterns they stand for, case by case; the one
/// difference is a trailing line break, which a pattern's "$" lets through and a name never has.
/// </summary>
public sealed class NameFormsTests
{
    private static readonly Regex TemplateName = new(@"^[A-Za-z0-9_-]+(/[A-Za-z0-9_-]+)*\z");
    private static readonly Regex ContentFile = new(@"^[A-Za-z0-9_-]+(\.[A-Za-z0-9_-]+)*(/[A-Za-z0-9_-]+(\.[A-Za-z0-9_-]+)*)*\.json\z");
    private static readonly Regex Guid = new(@"\A[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}\z");
    private static readonly Regex Place = new(@"\A[0-9]{1,19}\z");

    public static TheoryData<string> Names =>
    [
        "", "a", "Button", "ui/Button", "ui/sub/Button_2-x", "/Button", "Button/", "ui//Button", "..", "../x", "a/../b",
        "a.b", "a..b", ".a", "a.", "a/.b", "a./b", "C:\\x", "a b", "ä", "Button\n", "a\0b",
        "x.json", "a/b.part.json", ".json", "a/.json", "a..json", "a/b.json.json", "a/b.JSON", "a/b.json/", "tips.json\n", "a/b..part.json",
        "0123abcd-0123-4567-89ab-cdef01234567", "0123ABCD-0123-4567-89ab-cdef01234567", "0123abcd-0123-4567-89ab-cdef0123456", "0123abcd00123-4567-89ab-cdef01234567",
        "0", "1234567890123456789", "12345678901234567890", "12a", "١٢",
    ];

    [Theory]
    [MemberData(nameof(Names))]
    public void EachFormAgreesWithItsPattern(string text)
    {
        Assert.Equal(TemplateName.IsMatch(text), NameForms.IsPath(text));
        Assert.Equal(ContentFile.IsMatch(text), NameForms.IsJsonFilePath(text));
        Assert.Equal(Guid.IsMatch(text), NameForms.IsLowerCaseGuid(text));
        Assert.Equal(Place.IsMatch(text), NameForms.IsDigits(text, 19));
    }
}
