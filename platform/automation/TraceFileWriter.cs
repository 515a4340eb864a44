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
    private readonly Stream _file;
    private readonly TraceLineFormat _format = new();

    /// <exception cref="NotAPlainFileException">The path is a pipe, a socket, a folder or a block device
    /// (opening a pipe that nobody reads would hold the start for ever); a character device such as the null device is written as a file.</exception>
    public TraceFileWriter(string path)
    {
        if (RegularFile.NotWritableKind(path) is string why) throw new NotAPlainFileException(why);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
    }

    /// <summary>Why the file stopped taking lines, once a write has failed; null while every line is in it.</summary>
    public string? Failure { get; private set; }

    /// <summary>The lines the file holds.</summary>
    public long LinesWritten { get; private set; }

    public void Write(TraceEvent e)
    {
        if (Failure is not null) return;
        var line = _format.Format(e);
        try
        {
            _file.Write(line);
            _file.Flush();
            LinesWritten++;
        }
        catch (IOException error)
        {
            Failure = error.Message;
        }
    }

    public void Dispose()
    {
        _format.Dispose();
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
