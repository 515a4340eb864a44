/*
 * Builds the bytes of one mod file in memory from the constants and tables held here. Build walks
 * the tables in order through a JSON writer, and the order of its calls is the order of the
 * properties in the file. It takes no input and touches no disk; the caller writes the returned
 * bytes under FileName.
 */
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Glimmerkin.Tools.ModPack;

/// <summary>
/// A Glimmerkin Mod package: one UTF-8 JSON document with a manifest (format, id, title,
/// version, the game mode it is for) and a small world: a tile map with its legend, and where
/// glimmerkins, lanterns and crystals start. Written with fixed property order, two-space
/// indent and "\n" line ends, so the same description always gives the same bytes.
/// </summary>
public static class ModPackage
{
    public const string FileName = "LanternCaves.gmod";
    public const string Format = "glimmerkin-mod";

    /// <summary>
    /// Rows run from top to bottom and must share one length, here 16 characters by 10 rows. Each
    /// symbol used needs an entry in Legend; Build checks neither rule.
    /// </summary>
    private static readonly string[] Rows =
    [
        "~~~~~~~~~~~~~~~~",
        "~~....^^^^...~~~",
        "~..*..^CC^..L..~",
        "~.....^^^^.....~",
        "~..L.......*...~",
        "~.....NN.......~",
        "~.*...NN...^^^.~",
        "~..........^C^.~",
        "~~..L...*..^^^~~",
        "~~~~~~~~~~~~~~~~",
    ];

    /// <summary>
    /// An array and not a dictionary, so the legend is written in this order.
    /// </summary>
    private static readonly (string Tile, string Meaning)[] Legend =
    [
        ("~", "water"),
        (".", "grass"),
        ("^", "hill"),
        ("C", "cave"),
        ("N", "nest"),
        ("L", "lantern"),
        ("*", "crystal"),
    ];

    /// <summary>
    /// Read as column and row from zero, violet at (7, 2) lands on the first C of the third row.
    /// </summary>
    private static readonly (string Colour, int X, int Y)[] Glimmerkins =
    [
        ("amber", 5, 4),
        ("teal", 9, 5),
        ("violet", 7, 2),
    ];

    public static byte[] Build()
    {
        using var buffer = new MemoryStream();
        // The inner block ends before the buffer is read because disposing the writer flushes its
        // pending bytes. NewLine is set since the default follows the operating system.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions
        {
            Indented = true,
            NewLine = "\n",
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        }))
        {
            json.WriteStartObject();
            json.WriteString("format", Format);
            json.WriteNumber("formatVersion", 1);
            json.WriteString("id", "lantern-caves");
            json.WriteString("title", "Lantern Caves");
            json.WriteString("version", "1.0.0");
            json.WriteString("gameMode", "Glimmerkin Mod");
            // The counts in this text are typed by hand, so a change to the map means changing
            // them too.
            json.WriteString("description",
                "A small island with two hidden caves, three lanterns to light and a nest in the middle. "
                + "Three glimmerkins wait to be found before night falls.");

            json.WriteStartObject("world");
            // Width comes from the first row alone.
            json.WriteNumber("width", Rows[0].Length);
            json.WriteNumber("height", Rows.Length);
            json.WriteStartObject("legend");
            foreach (var (tile, meaning) in Legend) json.WriteString(tile, meaning);
            json.WriteEndObject();
            json.WriteStartArray("rows");
            foreach (var row in Rows) json.WriteStringValue(row);
            json.WriteEndArray();
            json.WriteEndObject();

            json.WriteStartArray("glimmerkins");
            foreach (var (colour, x, y) in Glimmerkins)
            {
                json.WriteStartObject();
                json.WriteString("colour", colour);
                json.WriteStartArray("at");
                json.WriteNumberValue(x);
                json.WriteNumberValue(y);
                json.WriteEndArray();
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        // Added after the writer has flushed, so the newline follows the closing brace.
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }
}
