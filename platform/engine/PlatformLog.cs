namespace Glimmerkin.Platform.Engine;

/// <summary>
/// The platform log: plain text lines with no levels, to standard output, to a log file in
/// the data folder, and to the trace.
/// </summary>
public sealed class PlatformLog : IDisposable
{
    private readonly Trace _trace;
    private readonly List<string> _lines = new();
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
    public IReadOnlyList<string> Lines => _lines;

    public void Write(string line)
    {
        _lines.Add(line);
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
