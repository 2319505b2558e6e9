/*
 * Writes out-of-range values into PlayerPrefs before the game boots, then checks what SetupManager
 * holds afterwards. Each test creates its game unbooted over a fresh folder, stores the value,
 * boots, and reads both the result and the captured log. The order matters, because the clamping
 * under test happens to values already stored when Boot runs.
 */
using Halvorin.Engine;
using Halvorin.Game.Data;

namespace Halvorin.Tests.Data;

public class StoredValueRangeTests
{
    /// <summary>
    /// Each row holds key, stored value, reader and expected value. The reader is a delegate
    /// because the value must be fetched after Boot, not when the rows are built.
    /// </summary>
    public static TheoryData<string, int, Func<int>, int> OutOfRange => new()
    {
        { "mastery", int.MaxValue, () => SetupManager.mastery, SetupManager.MaxMastery },
        { "mastery", -4, () => SetupManager.mastery, 0 },
        { "itemLevelweaponsrustyDirk", -7, () => SetupManager.items["rustyDirk"].level, 1 },
        { "itemLevelweaponsrustyDirk", 99, () => SetupManager.items["rustyDirk"].level, 6 },
        { "itemPurchaseStatehatsstrawHat", 5, () => SetupManager.items["strawHat"].purchaseState, 1 },
        { "tutorial2ReplayState", 7, () => SetupManager.tutorial2ReplayState, 2 },
        { "reviewShowCount", 500, () => SetupManager.reviewShowCount, 9 },
        { "packAmount1", -3, () => SetupManager.data!.packs[1].amount, 0 },
        { "duelWinCount", int.MinValue, () => SetupManager.duelWinCount, 0 },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void StoredValuesOutsideWhatTheGameHoldsAreClampedWithALine(string key, int stored, Func<int> read, int expected)
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        using var game = new TestGame(folder.Path, boot: false, desktop: true);
        PlayerPrefs.SetInt(key, stored);
        game.Host.Boot();
        Assert.Equal(expected, read());
        // Single fails on no match and on two, so the clamp must be reported exactly once.
        Assert.Single(log.Lines, l => l.Contains(key) && l.Contains("outside"));
        // The stored value itself is not rewritten behind the player's back.
        Assert.Equal(stored, PlayerPrefs.GetInt(key));
    }

    [Fact]
    public void AHugeStoredNameIsCutToTheNamePopupsLimit()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        using var game = new TestGame(folder.Path, boot: false, desktop: true);
        PlayerPrefs.SetString("name", "Ayşe" + new string('x', 10_000_000));
        game.Host.Boot();
        game.Host.StepFrames(3);
        // Four letters of "Ayşe" and 16 of the x's remain; the non-ASCII letter has to survive the
        // cut.
        Assert.Equal(20, SetupManager.playerName.Length);
        Assert.StartsWith("Ayşe", SetupManager.playerName);
        Assert.Single(log.Lines, l => l.Contains("stored name"));
    }
}
