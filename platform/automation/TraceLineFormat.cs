using System.Text.Encodings.Web;
using System.Text.Json;
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Automation;

/// <summary>
/// Writes a trace event as one JSON line: {"frame":N,"t":seconds,"kind":"...", ...fields} and a
/// newline. With limits, every text is cut to <see cref="MaxText"/> characters and every list or
/// map to <see cref="MaxItems"/> entries, so a line kept in memory has a size known in advance.
/// </summary>
public sealed class TraceLineFormat : IDisposable
{
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly MemoryStream _line = new();
    private readonly Utf8JsonWriter _json;

    /// <param name="maxText">The longest text a field keeps (a cut one ends in "…").</param>
    /// <param name="maxItems">The most entries a list or a map keeps.</param>
    public TraceLineFormat(int maxText = int.MaxValue, int maxItems = int.MaxValue)
    {
        MaxText = maxText;
        MaxItems = maxItems;
        _json = new Utf8JsonWriter(_line, WriterOptions);
    }

    public int MaxText { get; }
    public int MaxItems { get; }

    /// <summary>The event's line, newline included; valid until the next call.</summary>
    public ReadOnlySpan<byte> Format(TraceEvent e)
    {
        _line.SetLength(0);
        _json.Reset(_line);
        _json.WriteStartObject();
        _json.WriteNumber("frame", e.Frame);
        _json.WriteNumber("t", Math.Round(e.T, 6));
        _json.WriteString("kind", Cut(e.Kind));
        foreach (var (key, value) in e.Fields)
        {
            // The three leading names are the line's own; a field may not shadow them.
            var name = key is "frame" or "t" or "kind" ? "_" + key : key;
            _json.WritePropertyName(Cut(name));
            WriteValue(value);
        }
        _json.WriteEndObject();
        _json.Flush();
        _line.WriteByte((byte)'\n');
        return _line.GetBuffer().AsSpan(0, (int)_line.Length);
    }

    private void WriteValue(object? value)
    {
        switch (value)
        {
            case null: _json.WriteNullValue(); break;
            case bool b: _json.WriteBooleanValue(b); break;
            case string s: _json.WriteStringValue(Cut(s)); break;
            case int i: _json.WriteNumberValue(i); break;
            case long l: _json.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): _json.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): _json.WriteNumberValue(d); break;
            case decimal m: _json.WriteNumberValue(m); break;
            case Enum en: _json.WriteStringValue(en.ToString()); break;
            case IEnumerable<KeyValuePair<string, string?>> map:
                _json.WriteStartObject();
                foreach (var (k, v) in map.Take(MaxItems))
                {
                    if (v is null) _json.WriteNull(Cut(k));
                    else _json.WriteString(Cut(k), Cut(v));
                }
                _json.WriteEndObject();
                break;
            case IEnumerable<string> list:
                _json.WriteStartArray();
                foreach (var s in list.Take(MaxItems))
                {
                    if (s is null) _json.WriteNullValue();
                    else _json.WriteStringValue(Cut(s));
                }
                _json.WriteEndArray();
                break;
            default:
                var text = Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture);
                if (text is null) _json.WriteNullValue();
                else _json.WriteStringValue(Cut(text));
                break;
        }
    }

    private string Cut(string text) => LogText.Cut(text, MaxText);

    public void Dispose() => _json.Dispose();
}
