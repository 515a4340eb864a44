using System.Text;

namespace Glimmerkin.Tests.Automation;

/// <summary>
/// Follows a trace file another process is writing: each <see cref="Count"/> reads what was added
/// since the last and returns how many whole lines so far hold <paramref name="fragment"/>.
/// </summary>
internal sealed class TraceTail(string path, string fragment) : IDisposable
{
    /// <summary>More than any run of the kill tests writes; a trace past it is a fault of its own.</summary>
    private const long MaxBytes = 64L << 20;

    private readonly byte[] _buffer = new byte[64 << 10];
    private readonly char[] _chars = new char[64 << 10];
    private readonly Decoder _utf8 = Encoding.UTF8.GetDecoder();
    private readonly StringBuilder _partial = new();
    private FileStream? _file;
    private int _count;

    public int Count()
    {
        if (_file is null)
        {
            if (!File.Exists(path)) return 0;
            try { _file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete); }
            catch (FileNotFoundException) { return 0; }
        }
        int read;
        while ((read = _file.Read(_buffer, 0, _buffer.Length)) > 0)
        {
            Assert.True(_file.Position <= MaxBytes, $"the trace grew past {MaxBytes} bytes");
            _partial.Append(_chars, 0, _utf8.GetChars(_buffer, 0, read, _chars, 0));
            var text = _partial.ToString();
            var end = text.LastIndexOf('\n');
            if (end < 0) continue;
            foreach (var line in text.AsSpan(0, end).EnumerateLines())
                if (line.Contains(fragment, StringComparison.Ordinal)) _count++;
            _partial.Clear().Append(text, end + 1, text.Length - end - 1);
        }
        return _count;
    }

    public void Dispose() => _file?.Dispose();
}
