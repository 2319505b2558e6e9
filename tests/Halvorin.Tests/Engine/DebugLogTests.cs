/*
 * Checks the game log from two sides: the static Debug front when standard output throws on every
 * write, and a GameLog instance when its file reaches GameLog.MaxFileBytes. Both tests write into
 * a temporary folder, read the file back and cut the time stamp off through WithoutStamp before
 * comparing. The first changes Console.Out and Debug.ToConsole, which the whole process shares, so
 * it puts both back in a finally block.
 */
using Halvorin.Engine;

namespace Halvorin.Tests.Engine;

[Collection(ProcessWide.Name)]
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
        _ = new GameWorld();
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
        Assert.Equal(new[] { "first line", "second line" }, File.ReadAllLines(folder.File("game.log")).Select(WithoutStamp));
    }

    private static string WithoutStamp(string line)
    {
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3}Z ", line);
        // Cutting by the length of a fresh stamp works because the pattern above fixes the width,
        // trailing space included.
        return line[GameLog.Stamp(DateTime.UtcNow).Length..];
    }

    [Fact]
    public void AFullLogIsMovedAsideToOneOlderCopyAndAFreshOneBegins()
    {
        using var folder = new TempFolder();
        string path = folder.File("game.log");
        File.WriteAllText(GameLog.RotatedPath(path), "the copy before the last");
        File.WriteAllText(path, new string('x', (int)GameLog.MaxFileBytes));
        var log = new GameLog();
        log.OpenFile(path);
        log.Write("after the start");
        Assert.Equal(["after the start"], File.ReadAllLines(path).Select(WithoutStamp));
        Assert.Equal(GameLog.MaxFileBytes, new FileInfo(GameLog.RotatedPath(path)).Length);

        string line = new('y', 1000);
        // One line more than fills the file even without stamps and line ends, so the log has to
        // rotate again during the loop.
        int lines = (int)(GameLog.MaxFileBytes / 1000) + 1;
        for (int i = 0; i < lines; i++)
            log.Write(line);
        log.CloseFile();
        Assert.True(new FileInfo(path).Length < GameLog.MaxFileBytes);
        // The line that crosses the limit may still land in the old file: 1000 characters plus
        // stamp and line end stay under the 1100 allowed.
        Assert.True(new FileInfo(GameLog.RotatedPath(path)).Length <= GameLog.MaxFileBytes + 1100);
        Assert.StartsWith("after the start", WithoutStamp(File.ReadLines(GameLog.RotatedPath(path)).First()));
    }
}
