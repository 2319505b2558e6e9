/*
 * Runs `DesktopApp` inside the test process and checks its exit code, its error output and
 * game.log. One class covers a second start on a profile that is already in use, the other an
 * exception that reaches the program's end. Both swap `Console.Error`, which the whole process
 * shares, so they belong to the `ProcessWide` collection and put the old writer back in a finally
 * block.
 */
using Halvorin.Desktop;
using Halvorin.Desktop.Platform;
using Halvorin.Engine;

namespace Halvorin.Tests.Desktop;

[Collection(ProcessWide.Name)]
public class ProfileLockTests
{
    /// <summary>
    /// The tuple is built left to right, so the error text is taken after the run has ended and
    /// holds all it wrote.
    /// </summary>
    private static (int Code, string Error) RunHeadless(string profile)
    {
        var error = new StringWriter();
        var previous = Console.Error;
        Console.SetError(error);
        try
        {
            return (DesktopApp.Run(new[] { "--headless", "--frames", "1", "--profile", profile }), error.ToString());
        }
        finally
        {
            Console.SetError(previous);
        }
    }

    [Fact]
    public void ASecondCopyOnTheSameProfileSaysSoAndChangesNothing()
    {
        using var folder = new TempFolder();
        using (var first = new TestGame(folder.Path, desktop: true))
        {
            PlayerPrefs.SetInt("souls", 321);
            var (code, error) = RunHeadless(folder.Path);
            Assert.Equal(75, code);
            string line = Assert.Single(error.Trim().Split('\n'));
            Assert.Contains("already in use", line);
            Assert.Contains(folder.Path, line);
            // The refused copy's complaint also lands in the log of the profile it could not take.
            Assert.Contains(line.Trim(), File.ReadAllText(folder.File("game.log")));
            Assert.Throws<ProfileInUseException>(() => new TestGame(folder.Path, boot: false, desktop: true));
            // The first copy plays on with its own store.
            PlayerPrefs.SetInt("souls", 322);
        }
        // The lock goes with the copy that held it.
        Assert.Equal(0, RunHeadless(folder.Path).Code);
        using var again = new TestGame(folder.Path, desktop: true);
        // 322 shows that the first copy's last write was kept, and that neither the refused starts
        // nor the headless run replaced it.
        Assert.Equal(322, PlayerPrefs.GetInt("souls"));
    }
}

[Collection(ProcessWide.Name)]
public class UnexpectedErrorTests
{
    [Fact]
    public void AnErrorNobodyCaughtEndsTheGameWithItsStackInGameLogAndOnStandardError()
    {
        using var folder = new TempFolder();
        string blocker = folder.File("not-a-folder");
        // A plain file stands where the dump needs a folder, so creating "art" below it fails with
        // a System.IO exception.
        File.WriteAllText(blocker, "");
        var error = new StringWriter();
        var previous = Console.Error;
        Console.SetError(error);
        int code;
        try
        {
            // Art dumped under a file: the dump throws, and nothing between it and the program's end catches that.
            code = DesktopApp.Run(["--headless", "--art-dump", Path.Combine(blocker, "art"), "--profile", folder.File("profile")]);
        }
        finally
        {
            Console.SetError(previous);
        }
        Assert.Equal(70, code);
        const string line = "Halvorin: stopped by an unexpected error: System.IO.";
        Assert.Contains(line, error.ToString());
        Assert.Contains(" at Halvorin.Art.ArtDump.Run", error.ToString());
        string log = File.ReadAllText(Path.Combine(folder.File("profile"), "game.log"));
        Assert.Contains(line, log);
        Assert.Contains(" at Halvorin.Art.ArtDump.Run", log);
    }
}
