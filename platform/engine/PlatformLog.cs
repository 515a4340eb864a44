namespace Glimmerkin.Platform.Engine;

/// <summary>
/// The platform log: plain text lines with no levels, to standard output, to a log file in
/// the data folder, and to the trace. The file is kept to about <see cref="RotateBytes"/>: past
/// that it becomes <c>log.txt.1</c> (replacing the one before) and a new file starts. A file that
/// is a link leading out of the data folder, or not a plain file, is not written; a write that
/// fails (a full disk) ends the file's part of the log for the run. Each is one line, and the log
/// goes on to standard output and the trace: writing a line never throws.
/// </summary>
public sealed class PlatformLog : IDisposable
{
    /// <summary>How many recent lines are kept in memory; a long run's older lines are in the file only.</summary>
    public const int KeptLines = 2000;
    /// <summary>How many different lines <see cref="HasSeen"/> remembers.</summary>
    public const int RememberedLines = 10000;

    private readonly Trace _trace;
    private readonly List<string> _lines = new();
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);
    /// <summary>The log file's size at which it is set aside as the earlier generation and a new one begins.</summary>
    public const long RotateBytes = 1L << 20;
    /// <summary>The ending of the earlier generation's name.</summary>
    public const string EarlierSuffix = ".1";

    private readonly Func<string, Stream> _open;
    private readonly string? _filePath;
    private Stream? _file;
    private long _fileBytes;
    private readonly List<string> _fileTrouble = new();

    public PlatformLog(Trace trace, string? logFilePath, bool echoToConsole)
        : this(trace, logFilePath, echoToConsole, OpenForAppend)
    {
    }

    /// <summary>As the public constructor, with the stream the file's lines go to opened by <paramref name="open"/>.</summary>
    internal PlatformLog(Trace trace, string? logFilePath, bool echoToConsole, Func<string, Stream> open)
    {
        _trace = trace;
        _open = open;
        EchoToConsole = echoToConsole;
        if (logFilePath is not null)
        {
            _filePath = System.IO.Path.GetFullPath(logFilePath);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(_filePath)!);
            OpenFile();
            SayFileTrouble();
        }
    }

    public bool EchoToConsole { get; set; }
    /// <summary>The recent lines, oldest first (at least the last <see cref="KeptLines"/>).</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>True when this exact line has been written in this run (of the first <see cref="RememberedLines"/> different ones).</summary>
    /// <remarks>The line is compared as <see cref="Write"/> keeps it (credentials masked, control characters escaped).</remarks>
    public bool HasSeen(string line) => _seen.Contains(LogText.Line(line));

    /// <summary>How many lines this run has written.</summary>
    public long Written { get; private set; }

    public void Write(string line)
    {
        // One line each, whatever it quotes: no credentials of a URL, no control characters, a bounded length.
        line = LogText.Line(line);
        // Memory stays flat over millions of frames: a window of recent lines, and a bounded set of different ones.
        if (_lines.Count >= 2 * KeptLines) _lines.RemoveRange(0, KeptLines);
        _lines.Add(line);
        Written++;
        if (_seen.Count < RememberedLines) _seen.Add(line);
        Echo(line);
        ToFile(line);
        _trace.Emit("log", ("text", line));
        SayFileTrouble();
    }

    /// <summary>Logs what went wrong with the file, after the line that met it (the file is closed by then, so this cannot recur).</summary>
    private void SayFileTrouble()
    {
        if (_fileTrouble.Count == 0) return;
        var trouble = _fileTrouble.ToArray();
        _fileTrouble.Clear();
        foreach (var t in trouble) Write(t);
    }

    /// <summary>True while lines still go to the log file.</summary>
    public bool WritesFile => _file is not null;

    private void Echo(string line)
    {
        if (!EchoToConsole) return;
        try
        {
            Console.Out.WriteLine(line);
        }
        catch (IOException)
        {
            // Standard output is gone (a closed pipe, a full disk): the file and the trace keep the line.
            EchoToConsole = false;
        }
    }

    private void ToFile(string line)
    {
        if (_file is null) return;
        var bytes = System.Text.Encoding.UTF8.GetBytes(line + "\n");
        try
        {
            if (_fileBytes > 0 && _fileBytes + bytes.Length > RotateBytes) Rotate();
            if (_file is null) return;
            _file.Write(bytes);
            _file.Flush();
            _fileBytes += bytes.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            CloseFile();
            _fileTrouble.Add($"The log file {_filePath} cannot be written ({Reason(e)}); the log goes on without it this run.");
        }
    }

    private void Rotate()
    {
        CloseFile();
        File.Move(_filePath!, _filePath + EarlierSuffix, overwrite: true);
        OpenFile();
    }

    private void OpenFile()
    {
        var path = _filePath!;
        var folder = System.IO.Path.GetDirectoryName(path)!;
        if ((ContainedPath.LinkOut(folder, path) ?? RegularFile.NotPlainKind(path)) is string why)
        {
            _fileTrouble.Add($"The log is not written to {path} ({why}); it goes on without the file this run.");
            return;
        }
        try
        {
            _file = _open(path);
            _fileBytes = _file.CanSeek ? _file.Length : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _file = null;
            _fileTrouble.Add($"The log file {path} cannot be opened ({Reason(e)}); the log goes on without it this run.");
        }
    }

    private static Stream OpenForAppend(string path) =>
        new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 1);

    private static string Reason(Exception e) =>
        e is UnauthorizedAccessException ? "permission denied" : LogText.Printable(e.Message, 120);

    /// <summary>Closes the file; whatever it still held is lost with it, never thrown.</summary>
    private void CloseFile()
    {
        var file = _file;
        _file = null;
        try
        {
            file?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Nothing more can reach that file.
        }
    }

    public void Dispose() => CloseFile();
}
