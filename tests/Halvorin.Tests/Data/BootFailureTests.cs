/*
 * Breaks the game's content on purpose and checks whether the boot stops or carries on. Tests that
 * need damaged files work on a private copy made by CopyContent, alter one file and boot from it.
 * A bad config or bad English text must stop the boot, since English is the fallback; a bad or
 * missing other language only costs one log line. LogCapture is opened before the game wherever
 * boot messages are checked.
 */
using Halvorin.Desktop;
using Halvorin.Game.Data;

namespace Halvorin.Tests.Data;

/// <summary>
/// Tests that share a collection do not run in parallel. This class needs that because it redirects
/// Console.Error, which belongs to the whole process.
/// </summary>
[Collection(ProcessWide.Name)]
public class BootFailureTests
{
    /// <summary>
    /// Rebuilds the folder tree under the temporary folder and returns its root. File.Copy refuses
    /// to overwrite, so call it once per folder.
    /// </summary>
    private static string CopyContent(TempFolder folder)
    {
        string root = Path.Combine(folder.Path, "content");
        foreach (var file in Directory.GetFiles(TestGame.ShippedContent, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(root, Path.GetRelativePath(TestGame.ShippedContent, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return root;
    }

    [Fact]
    public void BrokenConfigStopsTheBootWithOneLineAndANonZeroExit()
    {
        using var folder = new TempFolder();
        string content = CopyContent(folder);
        string config = Path.Combine(content, "Data", "Config.json");
        // The replacement is plain text and depends on the exact spacing in Config.json. If the
        // shipped file were laid out differently, nothing would change and the boot would not
        // fail.
        File.WriteAllText(config, File.ReadAllText(config).Replace("\"tier\": 1", "\"tier\": 9"));
        var error = new StringWriter();
        var previous = Console.Error;
        Console.SetError(error);
        int code;
        try
        {
            code = DesktopApp.Run(new[] { "--headless", "--frames", "1", "--profile", Path.Combine(folder.Path, "p"), "--content", content });
        }
        finally
        {
            Console.SetError(previous);
        }
        Assert.Equal(2, code);
        string line = error.ToString().Trim();
        Assert.Single(line.Split('\n'));
        Assert.Contains("tier", line);
        // Lines of a .NET stack trace begin this way, so the user must get the message without the
        // trace.
        Assert.DoesNotContain("   at ", line);
        Assert.Contains(line, File.ReadAllText(Path.Combine(folder.Path, "p", "game.log")));
    }

    [Fact]
    public void MissingLanguageFallsBackToEnglishWithOneLogLine()
    {
        using var log = new LogCapture();
        using var game = new TestGame(language: "Hungarian", desktop: true);
        Assert.Single(log.Lines, l => l.StartsWith("Failed on primary language Hungarian: ", StringComparison.Ordinal) && l.EndsWith("; English is used", StringComparison.Ordinal));
        Assert.Equal(Translator.TranslateText("namelessWarrior"), SetupManager.playerName);
        Assert.NotEqual(Translator.NotFound, Translator.TranslateText("souls"));
    }

    [Fact]
    public void LanguageFileWithIdsDifferingOnlyInCaseCountsAsBroken()
    {
        using var folder = new TempFolder();
        string content = CopyContent(folder);
        File.WriteAllText(Path.Combine(content, "Data", "Translations", "German.json"), """{"souls":"Seelen","Souls":"SEELEN"}""");
        using var log = new LogCapture();
        using var game = new TestGame(contentDir: content, language: "German", desktop: true);
        Assert.Single(log.Lines, l => l.StartsWith("Failed on primary language German: ", StringComparison.Ordinal));
        // Both spellings must give the same English text, which shows that the whole German file
        // was dropped and not just the clashing entry.
        Assert.Equal(Translator.TranslateText("SOULS"), Translator.TranslateText("souls"));
        Assert.NotEqual("Seelen", Translator.TranslateText("souls"));
    }

    [Fact]
    public void BrokenEnglishStopsTheBoot()
    {
        using var folder = new TempFolder();
        string content = CopyContent(folder);
        File.WriteAllText(Path.Combine(content, "Data", "Translations", "English.json"), "{ broken");
        // Booting is held back so that the exception comes out of Boot, inside Assert.Throws, and
        // not out of the constructor.
        using var game = new TestGame(contentDir: content, language: "Hungarian", boot: false, desktop: true);
        var ex = Assert.Throws<ConfigException>(() => game.Host.Boot());
        Assert.Contains("English", ex.Message);
    }

    [Fact]
    public void UnknownIdReadsTxtNotFoundAndIsLogged()
    {
        using var game = new TestGame(desktop: true);
        using var log = new LogCapture();
        Assert.Equal("txt_not_found", Translator.TranslateText("noSuchTextAnywhere"));
        Assert.Contains("noSuchTextAnywhere: no such text in the English translations", log.Lines);
    }
}
