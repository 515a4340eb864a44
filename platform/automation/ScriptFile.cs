using System.Text;
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Automation;

/// <summary>
/// A recorded script on disk. Every write replaces the file whole (a temp file beside it, renamed
/// over it), so the file is always a script that reads to its end: while the run goes on each
/// write is handed to the system, which keeps it for a program that is killed; the last one is
/// also flushed to the disk. A write that fails is one log line; the next one tries again.
/// </summary>
public sealed class ScriptFile : IScriptSink
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly Action<string> _log;
    private bool _told;

    /// <param name="path">A path <see cref="Check"/> has passed.</param>
    /// <param name="log">Where a write that fails is told (once).</param>
    public ScriptFile(string path, Action<string> log)
    {
        Path = path;
        _log = log;
    }

    public string Path { get; }

    /// <summary>Why the latest write failed; null while the file holds the latest script.</summary>
    public string? Failure { get; private set; }

    /// <summary>
    /// Checks that <paramref name="path"/> can be written (its folder is made when missing) and
    /// returns it in full; nothing is written to it. Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> saying why it cannot.
    /// </summary>
    public static string Check(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        // A rename over a device or a pipe would put a file in its place.
        if (RegularFile.NotPlainKind(full) is string why) throw new IOException(why);
        var folder = System.IO.Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // The writes go through this temp file: making it is what every write will need.
        var temp = full + DurableFile.TempSuffix;
        File.Delete(temp);
        using (new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        return full;
    }

    public void Write(string script, bool final)
    {
        try
        {
            DurableFile.WriteAllBytes(Path, Utf8.GetBytes(script), flushToDisk: final);
            Failure = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failure = e is UnauthorizedAccessException ? "permission denied" : e.Message;
            if (_told) return;
            _told = true;
            _log($"The recording {Path} could not be written ({LogText.Printable(Failure, 200)}); the run goes on and each step tries again.");
        }
    }
}
