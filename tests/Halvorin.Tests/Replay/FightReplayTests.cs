/*
 * Checks that a fight can be fought again from its recording alone and comes to the same score.
 * RecordedRun lets a seeded bot play a survival run to its end and returns the score, the
 * recording and the number of frames stepped. The tests replay that recording, alter it by
 * reading, changing and writing it back, or cut it short. DuelReplayTests does the same for both
 * sides of a networked duel.
 */
using Halvorin.Engine;
using Halvorin.Game.Combat;
using Halvorin.Game.Modes;
using Halvorin.Game.Replay;
using Halvorin.Game.Scenes;

namespace Halvorin.Tests.Replay;

public class FightReplayTests
{
    /// <summary>
    /// A scripted player fights a survival run headless, at uneven frame steps as a window gives them, pausing once;
    /// the run's recording is what the game would upload.
    /// </summary>
    internal static (int Score, byte[] Proof, int Frames) RecordedRun(int seed, bool tutorial, bool windowSteps)
    {
        using var game = new TestGame(seed: seed);
        var world = game.Host.World;
        if (!tutorial)
        {
            // Marks the tutorials as played, which has to happen after the game is created and
            // before the scene opens.
            Game.Data.SetupManager.tutorial1Played = Game.Data.SetupManager.tutorial2Played = Game.Data.SetupManager.tutorial3Played = true;
        }
        // The scene's own autoplay stays off, because the bot added below is seeded by the test
        // and must be the only one playing.
        SurvivalScene.OpenForDev(world, autoplay: false);
        var bot = new GameObject("Bot").AddComponent<SurvivalAutoplay>();
        bot.GameObject.DontDestroyOnLoad();
        bot.Seed(seed);
        bot.hesitation = 0.01f;
        var survival = SurvivalManager.instance!;
        var steps = new Random(seed);
        int frames = 0;
        bool paused = false;
        // The cap of 54,000 frames, 900 seconds at 60 frames a second, keeps a run that does not
        // end from hanging the tests; the assertion after the loop reports it.
        while (!survival.isGameOver && frames < 60 * 900)
        {
            float step = HeadlessHostStep(steps, windowSteps);
            // One pause in the middle of the fight, as Escape gives it: game time stands still under the menu.
            if (windowSteps && frames == 1500 && survival.settingsPop != null)
            {
                survival.OpenSettings();
                paused = true;
            }
            // The menu stays open for 60 frames, from 1500 to 1560, and these still count in
            // frames.
            if (paused && frames == 1560)
            {
                survival.settingsPop!.Close();
                paused = false;
            }
            game.Host.Step(step);
            frames++;
        }
        Assert.True(survival.isGameOver, "the run did not end");
        Assert.NotNull(survival.proof);
        return (survival.score, survival.proof!, frames);
    }

    /// <summary>
    /// Picks the next frame's length. Without windowSteps it is constant and draws nothing from the
    /// random source. Otherwise about 0.5 % of frames are long and off the grid, 4.5 % long but on
    /// it, and the rest near 1/60 s.
    /// </summary>
    private static float HeadlessHostStep(Random steps, bool windowSteps)
    {
        if (!windowSteps)
            return Game.Hosting.HeadlessHost.FixedFrameTime;
        // A window's frames: mostly near 1/60 s on the step grid the desktop rounds to, now and then a long one or
        // a step off the grid.
        double r = steps.NextDouble();
        if (r < 0.005)
            return 0.031f + (float)steps.NextDouble() * 0.02f;
        if (r < 0.05)
            return FightRecording.OnStepGrid(0.031f + (float)steps.NextDouble() * 0.02f);
        // The upper bound of Next is exclusive, so this gives 267 to 279 ticks, about 16.3 to 17.0
        // ms. Dividing by 16384, a power of two, is exact in a float.
        int ticks = 273 + steps.Next(-6, 7);
        return ticks / 16384f;
    }

    /// <summary>
    /// Covers steady frames, uneven frames with a pause, and uneven frames with the tutorials still
    /// to be played.
    /// </summary>
    [Theory]
    [InlineData(11, false, false)]
    [InlineData(12, false, true)]
    [InlineData(13, true, true)]
    public void ARecordedRunReplaysToItsScoreEveryTime(int seed, bool tutorial, bool windowSteps)
    {
        var (score, proof, _) = RecordedRun(seed, tutorial, windowSteps);
        Assert.True(score > 0, "the scripted player scored nothing");

        var first = FightReplay.Run(proof, TestGame.ShippedContent);
        var second = FightReplay.Run(proof, TestGame.ShippedContent);
        Assert.True(first.Reproduced, first.Reason);
        Assert.Equal(score, first.Score);
        // Compares the two results as a whole, so the replay itself must be repeatable and not
        // just its score.
        Assert.Equal(first, second);
    }

    [Fact]
    public void ATamperedScoreOrRecordingIsRefused()
    {
        var (score, proof, _) = RecordedRun(14, tutorial: false, windowSteps: false);

        var claimedMore = FightRecording.Read(proof);
        // Doubling and adding 100 gives a false claim even if the run had scored 0.
        claimedMore.Score = score * 2 + 100;
        var refused = FightReplay.Run(claimedMore.Write(), TestGame.ShippedContent);
        Assert.False(refused.Reproduced);
        Assert.Equal(score, refused.Score);
        Assert.Contains($"not the {score * 2 + 100} claimed", refused.Reason);

        // Taps moved a little earlier: a fight the player did not fight.
        var shifted = FightRecording.Read(proof);
        // Moves taps nine frames earlier, but not before frame 1. Taps at frames 4 and 8 would
        // both land on 1, so DistinctBy keeps the first and no frame is listed twice.
        var taps = shifted.Taps.Select(t => t with { Frame = Math.Max(1, t.Frame - 9) }).DistinctBy(t => t.Frame).ToList();
        shifted.Taps.Clear();
        shifted.Taps.AddRange(taps);
        Assert.False(FightReplay.Run(shifted.Write(), TestGame.ShippedContent).Reproduced);

        // A flipped byte in the claimed score.
        var bytes = (byte[])proof.Clone();
        // XOR with a nonzero value is sure to change the byte.
        bytes[^1] ^= 0x55;
        var garbled = FightReplay.Run(bytes, TestGame.ShippedContent);
        Assert.False(garbled.Reproduced);

        Assert.StartsWith("unreadable recording", FightReplay.Run(new byte[] { 1, 2, 3 }).Reason);
        var foreignWeapon = FightRecording.Read(proof);
        foreignWeapon.WeaponId = "noSuchWeapon";
        Assert.Contains("not in the catalogue", FightReplay.Run(foreignWeapon.Write(), TestGame.ShippedContent).Reason);
    }

    [Fact]
    public void ARecordingReadsBackAsWrittenAndStaysSmall()
    {
        var (_, proof, frames) = RecordedRun(15, tutorial: false, windowSteps: true);
        var read = FightRecording.Read(proof);
        // Writing what was read must give the same bytes, so reading loses nothing.
        Assert.Equal(proof, read.Write());
        // The number of steps taken is an upper bound, since it also counts those under the pause
        // menu.
        Assert.InRange(read.FrameCount, 1, frames);
        // Steps are in seconds, so their sum over 60 gives minutes of play, and the size limit is
        // 10,000 bytes per minute.
        double minutes = read.Steps.Sum() / 60;
        Assert.True(proof.Length / minutes < 10_000, $"{proof.Length} bytes for {minutes:0.00} minutes");
    }

    /// <summary>
    /// The number is how many bytes are kept, from an empty recording to one broken off after nine.
    /// Assert.Throws wants exactly FormatException, so an index or end-of-stream error escaping
    /// from the reader would fail.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(9)]
    public void AMalformedRecordingNamesWhatIsWrong(int cut)
    {
        var r = new FightRecording { WeaponId = "w", HatId = "h" };
        r.Steps.AddRange([1 / 60f, 1 / 60f]);
        r.Taps.Add(new RecordedTaps(2, 1));
        var bytes = r.Write();
        var ex = Assert.Throws<FormatException>(() => FightRecording.Read(bytes[..cut]));
        Assert.False(string.IsNullOrEmpty(ex.Message));
    }
}

public class DuelReplayTests
{
    /// <summary>Both players of a whole duel on the in-memory network: each one's recording fights again to its score.</summary>
    [Fact]
    public async Task EachSideOfADuelReplaysToItsScore()
    {
        await using var sim = await Duel.SimulatedDuel.StartAsync(TimeSpan.FromMilliseconds(30), 0.02);
        var a = sim.NewClient(3, 0.06f);
        var b = sim.NewClient(8, 0.06f);
        Assert.True(sim.RunUntil(() => a.Autoplay.Finished && b.Autoplay.Finished, TimeSpan.FromMinutes(3)));
        foreach (var (client, score) in new[] { (a, a.Autoplay.Result!.Score), (b, b.Autoplay.Result!.Score) })
        {
            // Both clients live in one process, so the static GetInstance is called inside
            // client.Run to reach that client's own duel.
            var proof = client.Run(() => DuelManager.GetInstance()!.proof);
            Assert.NotNull(proof);
            var recording = FightRecording.Read(proof!);
            Assert.Equal(FightMode.Duel, recording.Mode);
            Assert.NotEmpty(recording.Waves);
            // The replay gets one side's recording and the content, with no network and no
            // opponent.
            var replayed = FightReplay.Run(proof!, TestGame.ShippedContent);
            Assert.True(replayed.Reproduced, replayed.Reason);
            Assert.Equal(score, replayed.Score);
        }
    }
}
