using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Glimmerkin.Platform.Engine;

/// <summary>
/// Parses JSON whose every name and string can be read as text. The parser takes an escaped
/// lone surrogate ("\ud800", "\udc00") or bytes that are not UTF-8 as they stand and only fails
/// when that string is read, with an exception no reader of a document expects; here such text
/// is a <see cref="JsonException"/> with its line and byte, like any other fault of the text.
/// </summary>
public static class JsonText
{
    /// <summary>Parses <paramref name="text"/>; text that is not well-formed UTF-16 reads as its replacement character.</summary>
    public static JsonDocument Parse(string text, JsonDocumentOptions options = default) =>
        Parse(Encoding.UTF8.GetBytes(text), options);

    /// <summary>Parses UTF-8 bytes; the document keeps <paramref name="utf8"/>, which must not change while it is used.</summary>
    /// <exception cref="JsonException">The text is not JSON, or a string in it is not text.</exception>
    public static JsonDocument Parse(byte[] utf8, JsonDocumentOptions options = default)
    {
        if (!Utf8.IsValid(utf8)) throw NotText(utf8, FirstInvalidByte(utf8), "bytes that are not UTF-8");
        if (MayHoldSurrogateEscape(utf8)) CheckStrings(utf8, options);
        return JsonDocument.Parse(utf8, options);
    }

    /// <summary>Only text with a "\uD…" in it can hold a surrogate; the rest needs no second look.</summary>
    private static bool MayHoldSurrogateEscape(ReadOnlySpan<byte> utf8)
    {
        int at;
        while ((at = utf8.IndexOf("\\u"u8)) >= 0)
        {
            if (at + 2 < utf8.Length && (utf8[at + 2] | 0x20) == 'd') return true;
            utf8 = utf8[(at + 2)..];
        }
        return false;
    }

    private static void CheckStrings(byte[] utf8, JsonDocumentOptions options)
    {
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions
        {
            CommentHandling = options.CommentHandling,
            AllowTrailingCommas = options.AllowTrailingCommas,
            MaxDepth = options.MaxDepth,
        });
        while (reader.Read())
        {
            if (reader.TokenType is not (JsonTokenType.String or JsonTokenType.PropertyName) || !reader.ValueIsEscaped) continue;
            try
            {
                reader.GetString();
            }
            catch (InvalidOperationException)
            {
                throw NotText(utf8, reader.TokenStartIndex, "half of a character (a lone surrogate escape)");
            }
        }
    }

    private static long FirstInvalidByte(byte[] utf8)
    {
        Utf8.ToUtf16(utf8, new char[utf8.Length], out var valid, out _, replaceInvalidSequences: false);
        return valid;
    }

    private static JsonException NotText(ReadOnlySpan<byte> utf8, long at, string what)
    {
        var before = utf8[..(int)at];
        var line = before.Count((byte)'\n');
        var lineStart = before.LastIndexOf((byte)'\n') + 1;
        return new JsonException(
            $"The text holds {what}. LineNumber: {line} | BytePositionInLine: {at - lineStart}.",
            path: null, lineNumber: line, bytePositionInLine: at - lineStart);
    }
}
