/*
 * Covers what a start does with the player's profile: defaults, stored values, the welcome
 * compensation, pending rewards and the log. Many tests seed a folder with a game that is not
 * booted, dispose it, then boot another on the same folder, so values pass through the stored
 * profile. SetupManager holds the loaded state in static members, and a RecordingRewardPopup
 * placed in RewardPopup.Current records what would be shown. Frames must be stepped after boot
 * before the compensation is decided. ProfileFolderTests checks where the log and the default
 * profile folder lie.
 */
using Halvorin.Desktop;
using Halvorin.Engine;
using Halvorin.Game.Data;
using Halvorin.Game.Progression;

namespace Halvorin.Tests.Data;

public class BootTests
{
    [Fact]
    public void FreshProfileBootsWithDefaultsAndIsMarkedCompensated()
    {
        using var game = new TestGame(desktop: true);
        var popup = new RecordingRewardPopup();
        RewardPopup.Current = popup; // before the boot scene's first frame, where the compensation is decided
        game.Host.StepFrames(2);
        Assert.Equal(Translator.TranslateText("namelessWarrior"), SetupManager.playerName);
        Assert.NotEqual(Translator.NotFound, SetupManager.playerName);
        Assert.Equal(1000, SetupManager.rating);
        Assert.Equal(0, SetupManager.mastery);
        Assert.True(SetupManager.isBloodRed && SetupManager.isRangeMarkersOn);
        Assert.False(SetupManager.tutorial1Played || SetupManager.tutorial2Played || SetupManager.tutorial3Played);
        Assert.Null(SetupManager.socialId);
        Assert.InRange(SetupManager.backgroundId, 0, 2);
        // A new player has not played the first stage, so nothing is shown, yet the profile is
        // marked. Playing that stage later therefore does not earn the compensation.
        Assert.True(PlayerPrefs.GetBool("hasCompensated"));
        Assert.Empty(popup.Shown);
        Assert.Equal(1, SceneManager.ActiveSceneIndex);
        // Compares references: the equipped item must be the very object in the category's list,
        // not an equal copy.
        foreach (var category in SetupManager.data!.itemCategories)
            Assert.Same(category.items[0], category.equippedItem);
    }

    [Fact]
    public void EachStartBeginsItsStampedLogWithASessionLineNamingTheChosenLanguage()
    {
        using var folder = new TempFolder();
        using (var seed = new TestGame(folder.Path, boot: false, desktop: true))
            seed.Host.Store.SetString(LanguageSetting.LanguageKey, "German");
        // A null language leaves the choice to the profile, where the seed stored German.
        using (new TestGame(folder.Path, language: null, desktop: true))
        {
        }
        var sessions = File.ReadAllLines(Path.Combine(folder.Path, "game.log")).Where(l => l.Contains(" Session ", StringComparison.Ordinal)).ToArray();
        // The seeding game writes a session line too, although it does not boot, so the start
        // under test is the second one.
        Assert.Equal(2, sessions.Length);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3}Z Session \d{4}-\d\d-\d\d \d\d:\d\d:\d\dZ: Halvorin \S+, profile ", sessions[1]);
        Assert.EndsWith($"profile {Path.GetFullPath(folder.Path)}, language German", sessions[1]);
    }

    [Fact]
    public void WelcomeCompensationIsPaidOnceToAProfileThatPlayedTheFirstStage()
    {
        using var folder = new TempFolder();
        using (var seed = new TestGame(folder.Path, boot: false, desktop: true))
            seed.Host.Store.SetInt("tutorial1Played", 1);

        using (var first = new TestGame(folder.Path, desktop: true))
        {
            first.Host.StepFrames(2);
            Assert.Equal(5000, first.Host.Store.GetInt("jades"));
        }
        using var second = new TestGame(folder.Path, desktop: true);
        second.Host.StepFrames(2);
        // The balance is still 5000 and not 10000, because the first start marked the profile as
        // paid. The next check makes sure the amount in memory agrees with the stored one.
        Assert.Equal(5000, second.Host.Store.GetInt("jades"));
        Assert.Equal(5000, EconomyManager.GetInstance().jades);
    }

    [Fact]
    public void CompensationWaitsWhenNoPopupCanShowIt()
    {
        using var folder = new TempFolder();
        using (var seed = new TestGame(folder.Path, boot: false, desktop: true))
            seed.Host.Store.SetInt("tutorial1Played", 1);
        using (var first = new TestGame(folder.Path, desktop: true))
        {
            RewardPopup.Current = null;
            first.Host.StepFrames(2);
            // The mark must stay unset while no popup exists. Otherwise the second start would
            // find the profile already handled and the player would never see the reward.
            Assert.False(PlayerPrefs.GetBool("hasCompensated"));
        }
        using var second = new TestGame(folder.Path, desktop: true);
        var popup = new RecordingRewardPopup();
        RewardPopup.Current = popup;
        second.Host.StepFrames(2);
        Assert.Equal(new[] { (false, 999, 0) }, popup.Shown);
    }

    [Fact]
    public void StoredProfileIsReadBack()
    {
        using var folder = new TempFolder();
        using (var seed = new TestGame(folder.Path, boot: false, desktop: true))
        {
            var s = seed.Host.Store;
            s.SetString("name", "Kılıç Ustası");
            s.SetInt("rating", 1375);
            s.SetInt("mastery", 4);
            s.SetInt("bloodRed", 0);
            s.SetInt("tutorial2Played", 1);
            s.SetInt("reviewState", 1);
            s.SetInt("reviewShowCount", 7);
            s.SetString("socialId", "player-7");
            s.SetInt("duelWinCount", 12);
        }
        using var game = new TestGame(folder.Path, desktop: true);
        Assert.Equal("Kılıç Ustası", SetupManager.playerName);
        Assert.Equal(1375, SetupManager.rating);
        Assert.Equal(4, SetupManager.mastery);
        Assert.False(SetupManager.isBloodRed);
        Assert.True(SetupManager.tutorial2Played);
        Assert.Equal(1, SetupManager.reviewState);
        Assert.Equal(0, SetupManager.reviewShowCount); // only read while the review is not asked
        Assert.Equal("player-7", SetupManager.socialId);
        Assert.Equal(12, SetupManager.duelWinCount);
    }

    [Fact]
    public void EnteringTheBootSceneAgainDoesNotReloadTheProfile()
    {
        using var game = new TestGame(desktop: true);
        var data = SetupManager.data;
        // The new name is set in memory only, so a reload would replace it with the stored or
        // default one. Together with the same data object, this shows that the second visit to the
        // boot scene loads nothing.
        SetupManager.playerName = "changed in memory";
        game.Host.World.Scenes.LoadImmediately(0);
        game.Host.StepFrames(2);
        Assert.Same(data, SetupManager.data);
        Assert.Equal("changed in memory", SetupManager.playerName);
        // The boot scene must not leave a second SetupManager beside the first.
        Assert.Single(game.Host.World.FindAll<SetupManager>());
    }

    [Fact]
    public void PendingRewardsShowOneAtATimeReviewThenWeeklyThenDaily()
    {
        using var game = new TestGame(desktop: true);
        using var log = new LogCapture();
        var popup = new RecordingRewardPopup();
        RewardPopup.Current = popup;
        SetupManager.reviewState = 1;
        // Handling the reply shows the first pending reward by itself. The review comes first and
        // moves its state from 1 to 2, so it is not offered again; the weekly and daily strings
        // wait for later calls.
        SetupManager.OnPlayerData("""{"dailyReward":"0;500","weeklyReward":"3;2","duelIp":"","rating":1200,"dailyHighScore":77}""");
        Assert.Equal(new[] { (false, 100, 1) }, popup.Shown);
        Assert.Equal(2, PlayerPrefs.GetInt("reviewState"));
        Assert.Equal(1200, SetupManager.rating);
        Assert.Equal(77, SetupManager.dailyHighScore);
        SetupManager.CheckForRewards();
        SetupManager.CheckForRewards();
        // Two calls show weekly "3;2" as (false, 3, 2) and daily "0;500" as (true, 0, 500). This
        // third one finds nothing left, so the popup has opened three times in all.
        SetupManager.CheckForRewards();
        Assert.Equal(new[] { (false, 100, 1), (false, 3, 2), (true, 0, 500) }, popup.Shown);
        Assert.Equal(3, popup.Opens);
    }

    /// <summary>
    /// A reward needs exactly two whole numbers around one semicolon. The cases are one part, an
    /// empty part, letters, three parts, and a number beyond the int limit of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("5")]
    [InlineData("0;")]
    [InlineData("a;b")]
    [InlineData("1;2;3")]
    [InlineData("0;99999999999")]
    public void MalformedRewardIsDroppedAndTheNextStillShows(string bad)
    {
        using var game = new TestGame(desktop: true);
        using var log = new LogCapture();
        var popup = new RecordingRewardPopup();
        RewardPopup.Current = popup;
        SetupManager.weeklyRewardString = bad;
        SetupManager.dailyRewardString = "1;25";
        // One call has to pass over the bad weekly string and go on to the daily one, so a broken
        // reward does not hold up those behind it.
        SetupManager.CheckForRewards();
        Assert.Equal(new[] { (true, 1, 25) }, popup.Shown);
        Assert.Contains(log.Lines, l => l.Contains("dropped") && l.Contains(bad));
    }

    [Fact]
    public void PlayerDataKeepsCurrentValuesForEmptyOnesAndIgnoresBrokenReplies()
    {
        using var game = new TestGame(desktop: true);
        using var log = new LogCapture();
        SetupManager.duelIp = "10.0.0.1";
        // An empty duelIp leaves the current address alone, while the rating, which has a value,
        // is taken over.
        SetupManager.OnPlayerData("""{"dailyReward":"","duelIp":"","rating":900}""");
        Assert.Equal("10.0.0.1", SetupManager.duelIp);
        Assert.Equal(900, SetupManager.rating);
        SetupManager.OnPlayerData("{not json");
        // A reply that cannot be parsed changes nothing and only leaves a log line.
        Assert.Equal(900, SetupManager.rating);
        Assert.Contains(log.Lines, l => l.StartsWith("Player data could not be read"));
    }

    /// <summary>
    /// With state 0 each call counts up: 3 becomes 4 without an offer, and 9 makes the tenth, which
    /// offers the panel and returns the count to 0. With state 1 the count stays at 3.
    /// </summary>
    [Theory]
    [InlineData(0, 9, true, 0)]
    [InlineData(0, 3, false, 4)]
    [InlineData(1, 3, false, 3)]
    public void ReviewPanelIsOfferedEveryTenthTime(int state, int count, bool expected, int storedAfter)
    {
        using var game = new TestGame(desktop: true);
        SetupManager.reviewState = state;
        SetupManager.reviewShowCount = count;
        Assert.Equal(expected, SetupManager.CheckReviewRewardWin());
        Assert.Equal(storedAfter, SetupManager.reviewShowCount);
        // The count is written only while the review is still open; in any other state the key
        // must not even appear in the preferences.
        Assert.Equal(state == 0, PlayerPrefs.HasKey("reviewShowCount"));
    }

    /// <summary>
    /// The index moves up by one and wraps from 2 to 0, staying in the range that a fresh profile
    /// draws from.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 0)]
    public void BackgroundsCycle(int from, int to)
    {
        _ = new GameWorld();
        SetupManager.backgroundId = from;
        SetupManager.ChangeBackground();
        Assert.Equal(to, SetupManager.backgroundId);
    }

    [Fact]
    public void TogglesAreStoredAtOnce()
    {
        using var game = new TestGame(desktop: true);
        SetupManager.ToggleBlood();
        SetupManager.ToggleRangeMarkers();
        // The fallbacks are the opposite of the expected values, so a toggle that was not stored
        // would read as 1 here and fail.
        Assert.Equal(0, PlayerPrefs.GetInt("bloodRed", 1));
        Assert.Equal(0, PlayerPrefs.GetInt("rangeMarkers", 1));
        SetupManager.ToggleBlood();
        Assert.Equal(1, PlayerPrefs.GetInt("bloodRed", 0));
    }
}

/// <summary>
/// Kept in the shared collection because a test here changes an environment variable that the whole
/// process sees.
/// </summary>
[Collection(ProcessWide.Name)]
public class ProfileFolderTests
{
    [Fact]
    public void DebugLogGoesToGameLogInTheProfileFolder()
    {
        using var game = new TestGame(desktop: true);
        Debug.Log("a line for the log file");
        // Read while the game is still running, so the line must have reached the file without
        // waiting for shutdown.
        string log = File.ReadAllText(Path.Combine(game.ProfileDir, "game.log"));
        Assert.Contains("a line for the log file", log);
    }

    [Fact]
    public void DefaultProfileFolderFollowsXdgDataHome()
    {
        string? previous = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/tmp/xdg-data");
            Assert.Equal("/tmp/xdg-data/Halvorin", Halvorin.Desktop.Platform.ProfileFolder.Default());
            // Setting null removes the variable, which leads to the fallback under the home
            // folder. Only the ending is compared, since the home path differs between machines.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            Assert.EndsWith(".local/share/Halvorin", Halvorin.Desktop.Platform.ProfileFolder.Default());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", previous);
        }
    }
}
