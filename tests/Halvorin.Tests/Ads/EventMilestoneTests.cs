/*
 * Checks which milestone events reach the profile's analytics log, for the age of the installation
 * and for the number of games played. StartInstalled fixes the clock and the stored install date
 * before booting, since the install events are sent during the start. The tests then read the log
 * back through AdTestTools, so they see what was written to disk over all starts of that profile.
 */
using System.Globalization;
using Halvorin.Engine;
using Halvorin.Game.Monetization;

namespace Halvorin.Tests.Ads;

public sealed class EventMilestoneTests
{
    /// <summary>
    /// A fixed clock keeps the ages exact: 6.9 days back stays just under the 7 day milestone
    /// whenever the tests run.
    /// </summary>
    private static readonly DateTime Today = new(2026, 12, 30, 12, 0, 0);

    private static string[] InstallEvents(TestGame game) =>
        AdTestTools.LoggedEvents(game.ProfileDir).Where(e => e.StartsWith("Install ", StringComparison.Ordinal)).ToArray();

    /// <summary>Starts the game once with an install date some days back (none: a first start).</summary>
    private static TestGame StartInstalled(TempFolder folder, double? daysAgo)
    {
        var game = new TestGame(folder.Path, boot: false, desktop: true);
        // The clock and the date must both be in place before Boot, or the start would work with
        // the real time and a missing install date.
        LogEventController.Now = () => Today;
        if (daysAgo is double days)
            PlayerPrefs.SetString("INSTALLDATE", Today.AddDays(-days).Ticks.ToString(CultureInfo.InvariantCulture));
        game.Host.Boot();
        game.Host.Step();
        return game;
    }

    [Fact]
    public void TheFirstStartOnlyWritesTheInstallDate()
    {
        using var folder = new TempFolder();
        using var game = StartInstalled(folder, null);
        Assert.Equal(Today.Ticks.ToString(CultureInfo.InvariantCulture), PlayerPrefs.GetString("INSTALLDATE", ""));
        Assert.Empty(InstallEvents(game));
    }

    [Theory]
    [InlineData(6.9, new string[0])]
    [InlineData(7, new[] { "Install 7 days" })]
    [InlineData(20.5, new[] { "Install 7 days", "Install 14 days" })]
    [InlineData(30, new[] { "Install 7 days", "Install 14 days", "Install 21 days", "Install 28 days" })]
    public void InstallAgeMilestonesAreSentOnceEachInOrder(double daysAgo, string[] expected)
    {
        // The milestones go by whole weeks passed: 20.5 days has reached 7 and 14 but not 21, and
        // 30 days has reached all four.
        using var folder = new TempFolder();
        using (var game = StartInstalled(folder, daysAgo))
            Assert.Equal(expected, InstallEvents(game));
        // A later start the same day sends nothing again.
        var again = new TestGame(folder.Path, boot: false, desktop: true);
        LogEventController.Now = () => Today;
        again.Host.Boot();
        again.Host.Step();
        // Both starts share one log, so finding the same list again proves that the second start
        // added no line.
        Assert.Equal(expected, InstallEvents(again));
        again.Dispose();
    }

    [Fact]
    public void GamesPlayedMilestonesForTheInstallationAndForThisStart()
    {
        using var folder = new TempFolder();
        using var game = StartInstalled(folder, null);
        // From 23, the second call reaches 25 and logs the installation's milestone, before the
        // third call logs the first one of this start. The 21 calls end at 44 in total and just
        // pass this start's milestone of 20.
        PlayerPrefs.SetInt("Total_played_game_", 23);
        for (int i = 0; i < 21; i++)
            LogEventController.LogEventPlayGame();
        Assert.Equal(44, PlayerPrefs.GetInt("Total_played_game_", 0));
        string[] played = AdTestTools.LoggedEvents(game.ProfileDir).Where(e => e.Contains("played_game", StringComparison.OrdinalIgnoreCase)).ToArray();
        Assert.Equal(new[]
        {
            "Total_played_game_25", "Played_game_per_one_3", "Played_game_per_one_6", "Played_game_per_one_9",
            "Played_game_per_one_12", "Played_game_per_one_15", "Played_game_per_one_20",
        }, played);
    }
}
