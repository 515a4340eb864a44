namespace Glimmerkin.Platform.Engine;

/// <summary>
/// The platform log: plain text lines with no levels, to standard output, to a log file in
/// the data folder, and to the trace.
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
    private StreamWriter? _file;

    public PlatformLog(Trace trace, string? logFilePath, bool echoToConsole)
    {
        _trace = trace;
        EchoToConsole = echoToConsole;
        if (logFilePath is not null)
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(logFilePath)!);
            _file = new StreamWriter(new FileStream(logFilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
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
        if (EchoToConsole) Console.Out.WriteLine(line);
        _file?.WriteLine(line);
        _trace.Emit("log", ("text", line));
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
