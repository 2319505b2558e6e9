using System.Globalization;
using Halvorin.Engine;
using Halvorin.Game.Data;
using Halvorin.Game.Modes;
using Halvorin.Game.Modes.TrueSkill;
using Halvorin.Net.Rooms;

namespace Halvorin.Tests.Duel;

/// <summary>
/// Whole duels of two desktop games against the real services, on an in-memory network at simulated time. The
/// seeds are chosen for a decisive duel whose players fall more than a second apart, so every figure is checked.
/// </summary>
public sealed class SimulatedDuelTests
{
    private const int SeedA = 3;
    private const int SeedB = 8;

    [Theory]
    [InlineData(1, 0.0)]
    [InlineData(100, 0.10)]
    public async Task TwoGamesDuelOnTheRealServicesAndBothSeeTheSameDuel(int delayMs, double loss)
    {
        await using var sim = await SimulatedDuel.StartAsync(TimeSpan.FromMilliseconds(delayMs), loss);
        var a = sim.NewClient(SeedA, 0.06f);
        var b = sim.NewClient(SeedB, 0.06f);

        bool done = sim.RunUntil(() => a.Autoplay.Finished && b.Autoplay.Finished, TimeSpan.FromMinutes(3));
        Assert.True(done, Report(sim, a, b));
        var ra = a.Autoplay.Result!;
        var rb = b.Autoplay.Result!;
        Console.WriteLine($"SIMULATED DUEL {delayMs} ms, loss {loss:0.00}: {ra} / {rb}; {sim.Frames} frames, {sim.Network.Dropped} sendings lost");

        // A decisive duel, mirrored on both sides: each side's kills reached the other as room properties.
        Assert.NotEqual(ra.Score, ra.OpponentScore);
        Assert.Equal((ra.Score, ra.OpponentScore), (rb.OpponentScore, rb.Score));
        Assert.Equal(ra.Score > ra.OpponentScore ? ("win", "loss") : ("loss", "win"), (ra.Outcome, rb.Outcome));
        if (loss > 0)
            Assert.True(sim.Network.Dropped > 0);

        // The countdown ends at the same server time on both: one time stamp, three seconds on, within a frame
        // and the clock's estimate of the way there.
        double start = a.Run(() => DuelManager.GetInstance()!.countDownStartTime);
        Assert.Equal(start, b.Run(() => DuelManager.GetInstance()!.countDownStartTime));
        double slack = 2 * Halvorin.Game.Hosting.HeadlessHost.FixedFrameTime + delayMs / 1000.0;
        Assert.InRange(a.States.First(s => s.State == DuelManager.State.Game).ServerTime - start, 3.0, 3.0 + slack);
        Assert.InRange(b.States.First(s => s.State == DuelManager.State.Game).ServerTime - start, 3.0, 3.0 + slack);

        // Identical waves: both heard every wave call, in the same order.
        Assert.NotEmpty(a.Waves);
        Assert.Equal(a.Waves, b.Waves);

        // The first to fall handed the master role to the survivor, who ended the duel.
        double deadA = a.States.First(s => s.State == DuelManager.State.Dead).ServerTime;
        double deadB = b.States.First(s => s.State == DuelManager.State.Dead).ServerTime;
        Assert.True(Math.Abs(deadA - deadB) > 1.0, $"falls {deadA:0.00} and {deadB:0.00}: pick seeds that fall apart");
        var survivor = deadA < deadB ? b : a;
        var fallen = survivor == a ? b : a;
        Assert.True(survivor.States.Last(s => s.State == DuelManager.State.GameOver).Master);
        Assert.False(fallen.States.Last(s => s.State == DuelManager.State.GameOver).Master);

        // Jades as the results rules give them, on both sides.
        var (jadesA, jadesB) = DuelRules.Jades(DuelRules.Outcome(ra.Score, ra.OpponentScore));
        Assert.Equal(a.JadesAtCountdown + jadesA, a.Run(() => Halvorin.Game.Progression.EconomyManager.GetInstance().jades));
        Assert.Equal(b.JadesAtCountdown + jadesB, b.Run(() => Halvorin.Game.Progression.EconomyManager.GetInstance().jades));

        // The server rated the duel once, from the scores it checked: two new players, ranked by the scores.
        Assert.True(sim.RunUntil(() => sim.Services.Players.Find(a.UserId)?.Duels == 1 && sim.Services.Players.Find(b.UserId)?.Duels == 1,
            TimeSpan.FromSeconds(15)), Report(sim, a, b));
        var fresh = GameInfo.Default.DefaultRating;
        bool aWon = ra.Score > ra.OpponentScore;
        var (newA, newB) = TwoTeamTrueSkillCalculator.CalculateNewRatings(GameInfo.Default, fresh, aWon ? 1 : 2, fresh, aWon ? 2 : 1);
        var storedA = sim.Services.Players.Find(a.UserId)!;
        var storedB = sim.Services.Players.Find(b.UserId)!;
        Assert.Equal((newA.Mean, newA.StandardDeviation), (storedA.Mu, storedA.Sigma));
        Assert.Equal((newB.Mean, newB.StandardDeviation), (storedB.Mu, storedB.Sigma));
        Assert.Equal((1, 1), (storedA.Duels, storedB.Duels));
        Assert.Equal(1, sim.Lines.Count("ratings stored"));

        // Each player heard from the server what it stored, and its screen shows that, not the game's prediction.
        Assert.Equal(new StoredRating(storedA.Mu, storedA.Sigma, newA.DuelRating, newB.DuelRating), a.Run(() => MatchmakingManager.instance!.storedRating));
        Assert.Equal(new StoredRating(storedB.Mu, storedB.Sigma, newB.DuelRating, newA.DuelRating), b.Run(() => MatchmakingManager.instance!.storedRating));
        Assert.Equal(newA.DuelRating.ToString(CultureInfo.InvariantCulture), a.Run(() => GameWorld.Current!.Find<DuelHud>()!.ratings[0]!.Text));
        Assert.Equal(newB.DuelRating.ToString(CultureInfo.InvariantCulture), b.Run(() => GameWorld.Current!.Find<DuelHud>()!.ratings[0]!.Text));

        // Both players' results name the new ratings (and the profiles keep them); each side sees the other's too.
        Assert.Equal((newA.DuelRating, newB.DuelRating), (ra.Rating, ra.OpponentRating));
        Assert.Equal((newB.DuelRating, newA.DuelRating), (rb.Rating, rb.OpponentRating));
        Assert.Equal(ra.Rating, a.Run(() => SetupManager.rating));
        Assert.Equal(rb.Rating, b.Run(() => SetupManager.rating));
    }

    [Fact]
    public async Task TheSameSeedsGiveTheSameDuel()
    {
        var results = new List<string>();
        for (int run = 0; run < 2; run++)
        {
            await using var sim = await SimulatedDuel.StartAsync(TimeSpan.FromMilliseconds(30), 0.05);
            var a = sim.NewClient(SeedA, 0.06f);
            var b = sim.NewClient(SeedB, 0.06f);
            Assert.True(sim.RunUntil(() => a.Autoplay.Finished && b.Autoplay.Finished, TimeSpan.FromMinutes(3)), Report(sim, a, b));
            results.Add($"{a.Autoplay.Result} / {b.Autoplay.Result} / {string.Join(",", a.Waves)} / {sim.Frames}");
        }
        Assert.Equal(results[0], results[1]);
    }

    [Fact]
    public async Task APlayerAloneIsPairedWithAPracticeOpponentWhoseDuelMovesNoRating()
    {
        await using var sim = await SimulatedDuel.StartAsync(TimeSpan.FromMilliseconds(20), 0);
        var a = sim.NewClient(seed: 6, hesitation: 0.3f);
        int rating = a.Run(() => SetupManager.rating);
        Assert.True(sim.RunUntil(() => a.Autoplay.Finished, TimeSpan.FromMinutes(3)), Report(sim, a));
        var result = a.Autoplay.Result!;
        Console.WriteLine($"SIMULATED PRACTICE {result}; {sim.Frames} frames");
        Assert.StartsWith("Practice: ", result.OpponentName);
        Assert.True(a.States.Exists(s => s.State == DuelManager.State.Game));
        Assert.Equal(rating, result.Rating);
        Assert.Equal(rating, a.Run(() => SetupManager.rating));
        var practice = Assert.Single(sim.Services.Practice.Players);
        Assert.Equal(result.OpponentName, practice.Name);
        Assert.True(sim.RunUntil(() => practice.Finished, TimeSpan.FromSeconds(10)));
        Assert.Equal(0, sim.Services.Players.Find(a.UserId)!.Duels);
        Assert.Equal(1, sim.Lines.Count("was a practice duel; ratings unchanged"));
    }

    private static string Report(SimulatedDuel sim, params DuelClient[] clients)
    {
        var text = new System.Text.StringBuilder();
        foreach (var c in clients)
        {
            text.AppendLine("States: " + string.Join(", ", c.States.Select(s => $"{s.State}@{s.ServerTime:0.00}{(s.Master ? "m" : "")}")));
            text.AppendLine("Client log:\n" + File.ReadAllText(Path.Combine(c.Host.ProfileDir, "game.log")));
        }
        text.AppendLine("Server log:\n" + string.Join("\n", sim.Lines.Lines));
        return text.ToString();
    }
}
