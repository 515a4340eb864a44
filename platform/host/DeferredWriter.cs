using System.Text;

namespace Glimmerkin.Platform.Host;

/// <summary>
/// Writes to the writer <paramref name="open"/> gives, taken when the first text is written: a
/// start that has nothing to say yet does not wait for the console to be made.
/// </summary>
internal sealed class DeferredWriter(Func<TextWriter> open) : TextWriter
{
    private TextWriter? _inner;

    private TextWriter Inner => _inner ??= open();

    public override Encoding Encoding => Inner.Encoding;
    public override void Write(char value) => Inner.Write(value);
    public override void Write(string? value) => Inner.Write(value);
    public override void Write(char[] buffer, int index, int count) => Inner.Write(buffer, index, count);
    public override void WriteLine() => Inner.WriteLine();
    public override void WriteLine(string? value) => Inner.WriteLine(value);
    public override void Flush() => _inner?.Flush();
}
