using System.Text.Encodings.Web;
using System.Text.Json;
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Automation;

/// <summary>
/// Writes trace events to a file, one JSON object a line:
/// {"frame":N,"t":seconds,"kind":"...", ...fields}. Each line is flushed as it is written, so a
/// run that dies still leaves everything up to its last event. A line that cannot be written
/// (the disk full) ends the file there: the run goes on, and <see cref="Failure"/> says why.
/// </summary>
public sealed class TraceFileWriter : ITraceSink, IDisposable
{
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly Stream _file;
    private readonly MemoryStream _line = new();
    private readonly Utf8JsonWriter _json;

    /// <exception cref="NotAPlainFileException">The path is a pipe, a socket, a folder or a block device
    /// (opening a pipe that nobody reads would hold the start for ever); a character device such as the null device is written as a file.</exception>
    public TraceFileWriter(string path)
    {
        if (RegularFile.NotWritableKind(path) is string why) throw new NotAPlainFileException(why);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        _json = new Utf8JsonWriter(_line, WriterOptions);
    }

    /// <summary>Why the file stopped taking lines, once a write has failed; null while every line is in it.</summary>
    public string? Failure { get; private set; }

    /// <summary>The lines the file holds.</summary>
    public long LinesWritten { get; private set; }

    public void Write(TraceEvent e)
    {
        if (Failure is not null) return;
        _line.SetLength(0);
        _json.Reset(_line);
        _json.WriteStartObject();
        _json.WriteNumber("frame", e.Frame);
        _json.WriteNumber("t", Math.Round(e.T, 6));
        _json.WriteString("kind", e.Kind);
        foreach (var (key, value) in e.Fields)
        {
            // The three leading names are the line's own; a field may not shadow them.
            var name = key is "frame" or "t" or "kind" ? "_" + key : key;
            _json.WritePropertyName(name);
            WriteValue(value);
        }
        _json.WriteEndObject();
        _json.Flush();
        _line.WriteByte((byte)'\n');
        try
        {
            _file.Write(_line.GetBuffer(), 0, (int)_line.Length);
            _file.Flush();
            LinesWritten++;
        }
        catch (IOException error)
        {
            Failure = error.Message;
        }
    }

    private void WriteValue(object? value)
    {
        switch (value)
        {
            case null: _json.WriteNullValue(); break;
            case bool b: _json.WriteBooleanValue(b); break;
            case string s: _json.WriteStringValue(s); break;
            case int i: _json.WriteNumberValue(i); break;
            case long l: _json.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): _json.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): _json.WriteNumberValue(d); break;
            case decimal m: _json.WriteNumberValue(m); break;
            case Enum en: _json.WriteStringValue(en.ToString()); break;
            case IEnumerable<KeyValuePair<string, string?>> map:
                _json.WriteStartObject();
                foreach (var (k, v) in map)
                {
                    if (v is null) _json.WriteNull(k);
                    else _json.WriteString(k, v);
                }
                _json.WriteEndObject();
                break;
            case IEnumerable<string> list:
                _json.WriteStartArray();
                foreach (var s in list) _json.WriteStringValue(s);
                _json.WriteEndArray();
                break;
            default: _json.WriteStringValue(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)); break;
        }
    }

    public void Dispose()
    {
        _json.Dispose();
        try
        {
            _file.Dispose();
        }
        catch (IOException error)
        {
            // Bytes of a line that could not be written are still buffered: they are dropped.
            Failure ??= error.Message;
        }
    }
}
