/*
 * Checks that souls survive a period when prefs.db refuses writes. Each test plays on a temporary
 * profile, takes the write lock from a second connection, changes the economy and releases the
 * lock. The first game is disposed before another opens on the same folder, so the final asserts
 * read what reached the disk.
 */
using Halvorin.Engine;
using Halvorin.Game.Modes;
using Halvorin.Game.Progression;
using Microsoft.Data.Sqlite;

namespace Halvorin.Tests.Modes;

public class StoreFailureMidRunTests
{
    /// <summary>Another program takes the write lock of prefs.db (WAL: the game can still read, not write).</summary>
    private static SqliteConnection LockForWriting(string profileDir)
    {
        // Without pooling, Dispose really closes the connection, which rolls back the open
        // transaction and frees the lock.
        var holder = new SqliteConnection($"Data Source={Path.Combine(profileDir, "prefs.db")};Pooling=False");
        holder.Open();
        using var cmd = holder.CreateCommand();
        cmd.CommandText = "BEGIN EXCLUSIVE";
        cmd.ExecuteNonQuery();
        return holder;
    }

    [Fact]
    public void ARunWhoseStoreStopsTakingWritesStillEndsAndItsSoulsAreStoredLater()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        int before, gained;
        using (var fight = new Fight(profileDir: folder.Path))
        {
            before = EconomyManager.GetInstance().souls;
            fight.Spawn(1, '1', 2.4f);
            fight.Tap(1);
            fight.Step(10);
            gained = fight.Survival.soulsGained;
            Assert.True(gained > 0);

            var holder = LockForWriting(folder.Path);
            // With the block chance below zero the unanswered enemy ends the run, and 2.6 seconds
            // also covers the two-second wait for the popup.
            fight.Player.hatBlockChance = -1;
            fight.Spawn(-1, '1', 1f);
            fight.Run(2.6f);
            // The game over went on as if nothing had happened.
            Assert.True(fight.Survival.isGameOver);
            Assert.True(((GameOverPopup)fight.Survival.gameOverPopUp!).isOpen);
            Assert.Equal(before + gained, EconomyManager.GetInstance().souls);
            Assert.Single(log.Lines, l => l.Contains("cannot write") && l.Contains("retrying"));

            // Still locked at the next write: kept, no second line.
            PlayerPrefs.SetInt("bloodRed", 1);
            Assert.Single(log.Lines, l => l.Contains("cannot write"));

            holder.Dispose();
            // The release alone is not enough for the log line checked next: a write has to reach
            // the store again.
            PlayerPrefs.SetInt("bloodRed", 1);
            Assert.Contains(log.Lines, l => l.Contains("accepts writes again"));
        }
        using var again = new TestGame(folder.Path, desktop: true);
        Assert.Equal(before + gained, EconomyManager.GetInstance().souls);
    }

    [Fact]
    public void SoulsKeptWhileTheStoreWasLockedAreStoredAtQuit()
    {
        using var folder = new TempFolder();
        int souls;
        using (var game = new TestGame(folder.Path, desktop: true))
        {
            var holder = LockForWriting(folder.Path);
            EconomyManager.GetInstance().GainJade(70);
            souls = EconomyManager.GetInstance().GainSoul(600);
            EconomyManager.GetInstance().SaveSouls();
            // Nothing is written between this release and the game's disposal, so quitting itself
            // must store the kept souls and jade.
            holder.Dispose();
        }
        using var again = new TestGame(folder.Path, desktop: true);
        Assert.Equal(souls, EconomyManager.GetInstance().souls);
        Assert.Equal(70, EconomyManager.GetInstance().jades);
    }
}
