/*
 * Feeds short JSON texts to PlainJson.TryReadObject and holds its answers against
 * System.Text.Json. A text it accepts must give the same names and values in the same order, and a
 * text it declines must come back as null, which is the signal to use the full reader. The last
 * test goes one level up, to BuildSettings.ParseProperties, where the caller must not be able to
 * tell which of the two readers did the work.
 */
using System.Text.Json;
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Tests.Engine;

/// <summary>
/// The plain reader of the build list and the settings takes only what it reads exactly as the
/// JSON reader does, and leaves everything else to the JSON reader.
/// </summary>
public class PlainJsonTests
{
    /// <summary>
    /// Edge cases of the accepted form: no properties, whitespace around every token, an empty
    /// array, an empty text, and brackets, commas and comment-like characters inside a text, where
    /// they must not end it.
    /// </summary>
    public static TheoryData<string> Plain => new()
    {
        """{"scenes": ["Startup", "Guide0", "Final"]}""",
        "{}",
        " \r\n\t{ } \n",
        """{"a":"x","b":[]}""",
        """{ "a" : [ "x" , "y z" ] ,"b":"" }""",
        """{"key": "LO-Jo_p2~Sw/+=.:?&%$#@!()*'<>|^`{}[],;"}""",
    };

    [Theory]
    [MemberData(nameof(Plain))]
    public void What_it_reads_it_reads_as_the_JSON_reader_does(string text)
    {
        var plain = PlainJson.TryReadObject(text);
        Assert.NotNull(plain);

        using var doc = JsonDocument.Parse(text);
        // Arrays are flattened to one text so that tuples compare by value: ["x", "y z"] becomes
        // [x]|[y z]. The brackets keep an array holding one empty text, shown as [], apart from an
        // array without entries.
        var expected = doc.RootElement.EnumerateObject()
            .Select(p => (p.Name, p.Value.ValueKind == JsonValueKind.Array
                ? string.Join("|", p.Value.EnumerateArray().Select(e => "[" + e.GetString() + "]"))
                : p.Value.GetString()!))
            .ToList();
        // The cast throws for a value that is neither an array of texts nor a text, so a third
        // kind of value fails the test.
        var got = plain.Select(p => (p.Name, p.Value is string[] list ? string.Join("|", list.Select(e => "[" + e + "]")) : (string)p.Value)).ToList();
        Assert.Equal(expected, got);
    }

    [Theory]
    [InlineData("")]
    [InlineData("[\"a\"]")]
    [InlineData("""{"a":"x\"y"}""")]
    [InlineData("""{"a":"\u0041"}""")]
    [InlineData("{\"a\":\"caf\u00e9\"}")]
    [InlineData("{\"a\":\"tab\there\"}")]
    [InlineData("""{"a":1}""")]
    [InlineData("""{"a":true}""")]
    [InlineData("""{"a":null}""")]
    [InlineData("""{"a":{"b":"c"}}""")]
    [InlineData("""{"a":["x",1]}""")]
    [InlineData("""{"a":[["x"]]}""")]
    [InlineData("""{"a":"x",}""")]
    [InlineData("""{"a":["x",]}""")]
    [InlineData("""{"a":"x","a":"y"}""")]
    [InlineData("// a comment\n{\"a\":\"x\"}")]
    [InlineData("""{"a":"x"} x""")]
    [InlineData("""{"a":"x"}{}""")]
    [InlineData("{\"a\":\"x")]
    [InlineData("""{"a" "x"}""")]
    [InlineData("""{a:"x"}""")]
    [InlineData("""{"a":'x'}""")]
    public void Anything_else_is_left_to_the_JSON_reader(string text) =>
        Assert.Null(PlainJson.TryReadObject(text));

    [Fact]
    public void An_object_of_more_properties_than_it_reads_plainly_is_left_to_the_JSON_reader()
    {
        // The names p0, p1 and so on differ because a repeated name is itself a reason to decline,
        // which would hide the limit being tested.
        static string Of(int count) => "{" + string.Join(",", Enumerable.Range(0, count).Select(i => $"\"p{i}\": \"v\"")) + "}";
        // The limit is inclusive: exactly MostProperties are read, and one more gives null.
        Assert.Equal(PlainJson.MostProperties, PlainJson.TryReadObject(Of(PlainJson.MostProperties))!.Count);
        Assert.Null(PlainJson.TryReadObject(Of(PlainJson.MostProperties + 1)));
    }

    [Fact]
    public void Settings_read_plainly_and_read_by_the_JSON_reader_are_the_same()
    {
        const string plain = """{"productName": "Guide", "ids": ["a", "b"], "none": []}""";
        // A comment makes the same settings something only the JSON reader reads.
        const string commented = """{"productName": "Guide", /* kept */ "ids": ["a", "b"], "none": []}""";
        // These two checks make sure the texts really take different routes; otherwise the
        // comparison below would prove nothing.
        Assert.NotNull(PlainJson.TryReadObject(plain));
        Assert.Null(PlainJson.TryReadObject(commented));

        static string Shown(List<PlainJson.Property> properties) => string.Join(";", properties.Select(p =>
            p.Name + "=" + (p.Value is string[] list ? "[" + string.Join(",", list) + "]" : p.Value as string ?? "other")));
        Assert.Equal(Shown(BuildSettings.ParseProperties(commented, "s.json")), Shown(BuildSettings.ParseProperties(plain, "s.json")));
        Assert.Equal("productName=Guide;ids=[a,b];none=[]", Shown(BuildSettings.ParseProperties(plain, "s.json")));
        // Numbers make the plain reader decline this text. Index 1 is "m": one number among its
        // entries turns the whole array into the shared OtherValue instance.
        Assert.Same(BuildSettings.OtherValue, BuildSettings.ParseProperties("""{"n": 1, "m": ["a", 2]}""", "s.json")[1].Value);
    }
}
