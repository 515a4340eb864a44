using System.Text;

namespace Glimmerkin.Platform.Host;

/// <summary>
/// Writes to the console's output, or its error output with <paramref name="toError"/>, taken when
/// the first text is written: a start that has nothing to say yet does not wait for the console
/// to be made. (Told which by a flag, not handed a method that opens it: that delegate's type
/// would be one more a start sets up.)
/// </summary>
internal sealed class DeferredWriter(bool toError) : TextWriter
{
    private TextWriter? _inner;

    private TextWriter Inner => _inner ??= toError ? Console.Error : Console.Out;

    public override Encoding Encoding => Inner.Encoding;
    public override void Write(char value) => Inner.Write(value);
    public override void Write(string? value) => Inner.Write(value);
    public override void Write(char[] buffer, int index, int count) => Inner.Write(buffer, index, count);
    public override void WriteLine() => Inner.WriteLine();
    public override void WriteLine(string? value) => Inner.WriteLine(value);
    public override void Flush() => _inner?.Flush();
}
