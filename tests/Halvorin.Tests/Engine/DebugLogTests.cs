using Halvorin.Engine;

namespace Halvorin.Tests.Engine;

public class DebugLogTests
{
    private sealed class ClosedWriter : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        public override void Write(char value) => throw new IOException("Bad file descriptor");
        public override void WriteLine(string? value) => throw new IOException("Bad file descriptor");
    }

    [Fact]
    public void AClosedStandardOutputIsIgnoredAndTheFileKeepsEveryLine()
    {
        using var folder = new TempFolder();
        var previousOut = Console.Out;
        bool previousEcho = Debug.ToConsole;
        Console.SetOut(new ClosedWriter());
        Debug.OpenFile(folder.File("game.log"));
        try
        {
            Debug.ToConsole = true;
            Debug.Log("first line");
            Debug.Log("second line");
        }
        finally
        {
            Debug.CloseFile();
            Console.SetOut(previousOut);
            Debug.ToConsole = previousEcho;
        }
        Assert.Equal(new[] { "first line", "second line" }, File.ReadAllLines(folder.File("game.log")));
    }
}
