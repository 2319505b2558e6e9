using System.Text;

namespace Halvorin.Desktop;

/// <summary>
/// Standard output or error that may be closed (started with <c>&gt;&amp;-</c>) or gone (a closed pipe): a failed write
/// silences it for the rest of the run instead of ending the game.
/// </summary>
public sealed class ForgivingConsoleWriter : TextWriter
{
    private readonly TextWriter inner;
    private bool broken;

    public ForgivingConsoleWriter(TextWriter inner) => this.inner = inner;

    public override Encoding Encoding => inner.Encoding;

    public override void Write(char value) => Try(() => inner.Write(value));

    public override void Write(string? value) => Try(() => inner.Write(value));

    public override void WriteLine(string? value) => Try(() => inner.WriteLine(value));

    public override void Flush() => Try(inner.Flush);

    private void Try(Action write)
    {
        if (broken)
            return;
        try
        {
            write();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            broken = true;
        }
    }
}
