using System.Text;

namespace Vorlix.Desktop;

/// <summary>
/// Console.Out or Console.Error, opened on the first write. Opening them sets up the terminal's
/// streams and encoding (time before the window), and a player's launch writes nothing to either.
/// </summary>
internal sealed class LazyConsole(Func<TextWriter> open) : TextWriter
{
    private TextWriter? writer;

    public static TextWriter Out { get; } = new LazyConsole(() => Console.Out);

    public static TextWriter Error { get; } = new LazyConsole(() => Console.Error);

    public override Encoding Encoding => Writer.Encoding;

    private TextWriter Writer => writer ??= open();

    public override void Write(char value) => Writer.Write(value);

    public override void Write(string? value) => Writer.Write(value);

    public override void Write(char[] buffer, int index, int count) => Writer.Write(buffer, index, count);

    public override void WriteLine(string? value) => Writer.WriteLine(value);

    public override void Flush() => writer?.Flush();
}
