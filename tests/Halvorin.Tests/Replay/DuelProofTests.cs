using Halvorin.Game.Modes;
using Halvorin.Net;
using Halvorin.Net.Rooms;
using Halvorin.Tests.Duel;

namespace Halvorin.Tests.Replay;

/// <summary>Whole duels on the in-memory network whose scores the server proves by fighting each side's recording again.</summary>
public class DuelProofTests
{
    [Fact]
    public async Task AnHonestDuelIsProvedOnBothSidesAndRated()
    {
        await using var sim = await SimulatedDuel.StartAsync(TimeSpan.FromMilliseconds(30), 0.02);
        var a = sim.NewClient(3, 0.06f);
        var b = sim.NewClient(8, 0.06f);
        Assert.True(sim.RunUntil(() => a.Autoplay.Finished && b.Autoplay.Finished, TimeSpan.FromMinutes(3)));
        Assert.True(sim.RunUntil(() => sim.Lines.Count("ratings stored") == 1, TimeSpan.FromSeconds(15)));
        Assert.Equal(2, sim.Lines.Count("proved by replay"));
        Assert.Equal(0, sim.Lines.Count("forfeits"));
    }

    /// <summary>
    /// The first to fall writes itself 50 more points once its recording is in (its own score key is its to write):
    /// the final scores carry them, its recording does not give them, and the honest survivor wins by forfeit.
    /// </summary>
    [Fact]
    public async Task AScoreRaisedPastItsRecordingForfeitsTheDuel()
    {
        await using var sim = await SimulatedDuel.StartAsync(TimeSpan.FromMilliseconds(30), 0.0);
        var a = sim.NewClient(3, 0.06f);
        var b = sim.NewClient(8, 0.06f);
        DuelClient? cheater = null;
        Assert.True(sim.RunUntil(() => (cheater = new[] { a, b }.FirstOrDefault(c => c.States.Any(s => s.State == DuelManager.State.Dead))) != null,
            TimeSpan.FromMinutes(3)));
        var honest = cheater == a ? b : a;
        cheater!.Run(() =>
        {
            var room = MatchmakingManager.instance!.room!;
            bool isTeam1 = room.LocalPlayer.Properties.TryGet<bool>(DuelKeys.IsTeam1, out var t) && t;
            // One point more: within what the waves dealt can give (the enemy that felled it was never killed), so
            // the room takes the write and only the recording shows it false.
            int claimed = MatchmakingManager.instance.players[0].score + 1;
            room.SetRoomProperties(new PropertyTable { { DuelKeys.ScoreKey(isTeam1), claimed } });
            return claimed;
        });
        Assert.True(sim.RunUntil(() => a.Autoplay.Finished && b.Autoplay.Finished, TimeSpan.FromMinutes(3)));
        Assert.True(sim.RunUntil(() => sim.Lines.Count("ratings stored") == 1, TimeSpan.FromSeconds(15)));
        Assert.Equal(1, sim.Lines.Count("forfeits"));
        Assert.Contains(sim.Lines.Lines, l => l.Contains("forfeits") && l.Contains(cheater.UserId) && l.Contains("the recording claims"));

        // The honest player won: its rating rose, the cheater's fell.
        var won = sim.Services.Players.Find(honest.UserId)!;
        var lost = sim.Services.Players.Find(cheater.UserId)!;
        Assert.True(won.Mu > 25 && lost.Mu < 25, $"honest {won.Mu}, cheater {lost.Mu}");
    }

    [Fact]
    public void ARecordingMustHaveFoughtTheWavesTheDuelDealt()
    {
        const string easy = "00000000000000000010 | 10000000000000000000";
        const string hard = "20000300002000030001 | 10000300002000030002";
        var dealt = new[] { Halvorin.Server.Rooms.DuelProgress.WaveHash(hard, 1f), Halvorin.Server.Rooms.DuelProgress.WaveHash(hard, 1.5f) };
        byte[] Fought(params (string Wave, float Speed)[] waves)
        {
            var r = new Halvorin.Game.Combat.FightRecording { Mode = Halvorin.Game.Combat.FightMode.Duel };
            r.Steps.AddRange(Enumerable.Repeat(1 / 60f, 10));
            for (int i = 0; i < waves.Length; i++)
                r.Waves.Add(new Halvorin.Game.Combat.RecordedWave(i + 1, waves[i].Wave, waves[i].Speed));
            return r.Write();
        }

        Assert.Null(Halvorin.Server.Verification.ScoreProofs.WavesRefusal(Fought((hard, 1f)), dealt));
        Assert.Null(Halvorin.Server.Verification.ScoreProofs.WavesRefusal(Fought((hard, 1f), (hard, 1.5f)), dealt));
        Assert.Contains("wave 1", Halvorin.Server.Verification.ScoreProofs.WavesRefusal(Fought((easy, 1f)), dealt));
        Assert.Contains("wave 2", Halvorin.Server.Verification.ScoreProofs.WavesRefusal(Fought((hard, 1f), (hard, 4f)), dealt));
        Assert.Contains("the duel dealt 2", Halvorin.Server.Verification.ScoreProofs.WavesRefusal(Fought((hard, 1f), (hard, 1.5f), (hard, 1.5f)), dealt));
    }
}
