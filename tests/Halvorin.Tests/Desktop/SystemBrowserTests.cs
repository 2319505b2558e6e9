/*
 * Checks which addresses `SystemBrowser` opens, the command it builds on each system, and where
 * the game's own page comes from. `Launch` is replaced throughout the opening tests, so commands
 * are recorded and no browser starts. The last test takes the whole path, from a page set in
 * Data/Links.json through the game-over popup's rating button to the recorded command.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Halvorin.Desktop.Platform;
using Halvorin.Engine;
using Halvorin.Engine.Platform;
using Halvorin.Game.Data;
using Halvorin.Game.Modes;
using Halvorin.Game.Scenes;

namespace Halvorin.Tests.Desktop;

public sealed class SystemBrowserTests
{
    /// <summary>
    /// Returns the browser with the two lists it fills. `Launch` answers true, as a successful
    /// start would.
    /// </summary>
    private static (SystemBrowser Browser, List<ProcessStartInfo> Started, List<string> Lines) Browser(string page = "https://page.test/halvorin")
    {
        var started = new List<ProcessStartInfo>();
        var lines = new List<string>();
        var browser = new SystemBrowser(page, lines.Add)
        {
            Launch = command =>
            {
                started.Add(command);
                return true;
            },
        };
        return (browser, started, lines);
    }

    /// <summary>
    /// A null result means refused: nothing is launched and a single line says why. The market link
    /// is swapped for the configured page, and a space is escaped as %20. "--help" must not get
    /// through, since an opener could take it as an option.
    /// </summary>
    [Theory]
    [InlineData("market://details?id=com.quorvane.halvorin2", "https://page.test/halvorin")]
    [InlineData("https://a.test/x?y=1&z=2", "https://a.test/x?y=1&z=2")]
    [InlineData("http://a.test/with space", "http://a.test/with%20space")]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("ftp://a.test/x", null)]
    [InlineData("--help", null)]
    [InlineData("", null)]
    public void OnlyWebAddressesReachTheOpenerAndTheStoreLinkOpensTheGamesPage(string url, string? opened)
    {
        var (browser, started, lines) = Browser();
        browser.Open(url);
        if (opened == null)
        {
            Assert.Empty(started);
            Assert.Contains("not an http or https address", Assert.Single(lines));
            return;
        }
        var command = Assert.Single(started);
        // Windows carries the address as the file name, other systems as the sole argument.
        Assert.Equal(opened, OperatingSystem.IsWindows() ? command.FileName : Assert.Single(command.ArgumentList));
    }

    [Theory]
    [InlineData("Linux", "xdg-open")]
    [InlineData("OSX", "open")]
    public void UnixSystemsGetTheAddressAsTheOpenersOnlyArgument(string system, string opener)
    {
        // The & and $(reboot) would mean something to a shell. Passed through `ArgumentList`
        // without shell execution, they stay plain text in one argument.
        var page = new Uri("https://a.test/x?y=1&z=$(reboot)");
        var command = SystemBrowser.CommandFor(page, OSPlatform.Create(system));
        Assert.Equal(opener, command.FileName);
        Assert.False(command.UseShellExecute);
        Assert.Equal([page.AbsoluteUri], command.ArgumentList);
    }

    [Fact]
    public void WindowsOpensThePageThroughTheShellsOpenVerbWithoutACommandLine()
    {
        var page = new Uri("https://a.test/x?y=1&z=2");
        var command = SystemBrowser.CommandFor(page, OSPlatform.Windows);
        Assert.Equal(page.AbsoluteUri, command.FileName);
        // Shell execution is what lets Windows open an address given as a file name; with no
        // arguments there is no command line in which & could split it.
        Assert.True(command.UseShellExecute);
        Assert.Empty(command.ArgumentList);
        Assert.Equal("", command.Arguments);
    }

    /// <summary>
    /// Only the first case has a usable page. A wrong scheme, a number and broken JSON each fall
    /// back to the default page and log a line naming the field.
    /// </summary>
    [Theory]
    [InlineData("{ \"gamePage\": \"https://elsewhere.test/p\" }", "https://elsewhere.test/p", false)]
    [InlineData("{ \"gamePage\": \"javascript:alert(1)\" }", SystemBrowser.DefaultGamePage, true)]
    [InlineData("{ \"gamePage\": 7 }", SystemBrowser.DefaultGamePage, true)]
    [InlineData("not json", SystemBrowser.DefaultGamePage, true)]
    public void TheGamesPageIsReadFromTheContentAndABadOneNamesItsField(string links, string page, bool complained)
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.File("Data"));
        File.WriteAllText(Path.Combine(folder.Path, "Data", "Links.json"), links);
        var lines = new List<string>();
        Assert.Equal(page, SystemBrowser.ReadGamePage(new FolderResourceProvider(folder.Path), lines.Add));
        Assert.Equal(complained, lines.Any(l => l.Contains("Data/Links field gamePage", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheShippedContentNamesAWebPage()
    {
        var lines = new List<string>();
        string page = SystemBrowser.ReadGamePage(new FolderResourceProvider(TestGame.ShippedContent), lines.Add);
        // A fallback would have left a line, so an empty list shows that the shipped page itself
        // was accepted.
        Assert.Empty(lines);
        Assert.NotNull(SystemBrowser.WebAddress(page));
    }

    [Fact]
    public void OnTheDesktopTheTenthGameOverOffersTheReviewAndRatingOpensTheConfiguredPage()
    {
        using var folder = new TempFolder();
        string content = Path.Combine(folder.Path, "content");
        // Works on a copy of the shipped content, so that Links.json can be replaced without
        // changing the real one.
        foreach (var file in Directory.GetFiles(TestGame.ShippedContent, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(content, Path.GetRelativePath(TestGame.ShippedContent, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        File.WriteAllText(Path.Combine(content, "Data", "Links.json"), "{ \"gamePage\": \"https://page.test/halvorin\" }");
        using var game = new TestGame(contentDir: content, desktop: true);
        var started = new List<ProcessStartInfo>();
        // Set before the popup is used, so that rating records the command and opens nothing.
        game.Desktop.Browser.Launch = command =>
        {
            started.Add(command);
            return true;
        };
        SurvivalScene.OpenForDev(game.Host.World, autoplay: false);
        game.Host.Run(0.5f);
        // Starting from 8, the first `Open` is the ninth game over and keeps the review hidden;
        // the second is the tenth and shows it.
        SetupManager.reviewShowCount = 8;
        // The popup has not been opened yet, so the search takes in inactive objects too.
        var popup = game.Host.World.FindAll<GameOverPopup>(includeInactive: true).Single();

        popup.Open();
        Assert.False(popup.reviewPanel!.ActiveSelf);
        popup.Close();
        game.Host.Run(1f);
        popup.Open();
        Assert.True(popup.reviewPanel.ActiveSelf);

        popup.RateUsButton();
        var command = Assert.Single(started);
        Assert.Equal("https://page.test/halvorin", OperatingSystem.IsWindows() ? command.FileName : Assert.Single(command.ArgumentList));
        // Rating is also remembered in the review state, besides opening the page.
        Assert.Equal(1, SetupManager.reviewState);
        Assert.Contains("Open URL: https://page.test/halvorin", game.Host.World.Context.Log.RecentLines);
    }
}
