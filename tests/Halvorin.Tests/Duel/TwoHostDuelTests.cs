using Halvorin.Game.Data;
using Halvorin.Game.Modes;
using Halvorin.Game.Modes.TrueSkill;

namespace Halvorin.Tests.Duel;

/// <summary>
/// Two games searching through two hosts that share one pairing queue, as two gateways of a cluster, on the
/// in-memory network at simulated time: they meet in one room on the first one's host, the second following the
/// room's address, and the duel is rated once; a room host lost mid-duel leaves both unrated, told why.
/// </summary>
public sealed class TwoHostDuelTests
{
    private const int SeedA = 3;
    private const int SeedB = 8;

    private static string Log(DuelClient c) => File.ReadAllText(Path.Combine(c.Host.ProfileDir, "game.log"));

    private static DuelHud? Hud(DuelClient c) => c.Run(() => c.Host.World.Find<DuelHud>());

    /// <summary>The first waits on host 1, then the second searches on host 2.</summary>
    private static (DuelClient First, DuelClient Second) Searching(SimulatedDuel sim)
    {
        var a = sim.NewClient(SeedA, 0.06f);
        Assert.True(sim.RunUntil(() => sim.Services.Matchmaking.WaitingCount == 1, TimeSpan.FromSeconds(5)), "the first did not search");
        var b = sim.NewClient(SeedB, 0.06f, SimulatedDuel.Address2);
        return (a, b);
    }

    [Fact]
    public async Task Players_searching_through_two_hosts_duel_on_the_first_ones_host_and_are_rated_once()
    {
        await using var sim = await SimulatedDuel.StartTwoHostsAsync(TimeSpan.FromMilliseconds(20), 0);
        var (a, b) = Searching(sim);

        Assert.True(sim.RunUntil(() => a.Autoplay.Finished && b.Autoplay.Finished, TimeSpan.FromMinutes(3)), Log(a) + "\n" + Log(b));
        var ra = a.Autoplay.Result!;
        var rb = b.Autoplay.Result!;
        Assert.NotEqual(ra.Score, ra.OpponentScore);
        Assert.Equal((ra.Score, ra.OpponentScore), (rb.OpponentScore, rb.Score));

        // Paired on the shared queue well before a practice opponent would come, and the second followed.
        Assert.Empty(sim.Services.Practice.Players.Concat(sim.Second!.Practice.Players));
        Assert.Contains("the duel's room is at 127.0.0.1:" + SimulatedDuel.Address.RoomPort, Log(b), StringComparison.Ordinal);
        Assert.DoesNotContain("the duel's room is at", Log(a), StringComparison.Ordinal);
        Assert.Equal(2, sim.Lines.Count("meets its opponent in"));

        // Rated once, as the two players they signed in as.
        Assert.True(sim.RunUntil(() => sim.Services.Players.Find(a.UserId)?.Duels == 1 && sim.Services.Players.Find(b.UserId)?.Duels == 1,
            TimeSpan.FromSeconds(15)));
        var fresh = GameInfo.Default.DefaultRating;
        bool aWon = ra.Score > ra.OpponentScore;
        var (newA, newB) = TwoTeamTrueSkillCalculator.CalculateNewRatings(GameInfo.Default, fresh, aWon ? 1 : 2, fresh, aWon ? 2 : 1);
        Assert.Equal((newA.Mean, newA.StandardDeviation), (sim.Services.Players.Find(a.UserId)!.Mu, sim.Services.Players.Find(a.UserId)!.Sigma));
        Assert.Equal((newB.Mean, newB.StandardDeviation), (sim.Services.Players.Find(b.UserId)!.Mu, sim.Services.Players.Find(b.UserId)!.Sigma));
        Assert.Equal(1, sim.Lines.Count("ratings stored"));
        Assert.Equal((newA.DuelRating, newB.DuelRating), (a.Run(() => SetupManager.rating), b.Run(() => SetupManager.rating)));
    }

    [Fact]
    public async Task A_room_host_lost_mid_duel_leaves_both_unrated_and_told_why_and_the_other_searches_again_on_its_own()
    {
        await using var sim = await SimulatedDuel.StartTwoHostsAsync(TimeSpan.FromMilliseconds(20), 0);
        var (a, b) = Searching(sim);
        int ratingA = a.Run(() => SetupManager.rating), ratingB = b.Run(() => SetupManager.rating);
        Assert.True(sim.RunUntil(() => a.States.Any(s => s.State == DuelManager.State.Game) && b.States.Any(s => s.State == DuelManager.State.Game),
            TimeSpan.FromSeconds(30)), Log(a) + "\n" + Log(b));
        sim.RunUntil(() => false, TimeSpan.FromSeconds(2));

        await sim.StopHostAsync(sim.Services);

        Assert.True(sim.RunUntil(() => a.Autoplay.Finished && b.Autoplay.Finished, TimeSpan.FromSeconds(30)), Log(a) + "\n" + Log(b));
        foreach (var (client, rating) in new[] { (a, ratingA), (b, ratingB) })
        {
            Assert.Equal("Connection to the duel server lost", Hud(client)!.endGameNote!.Text);
            Assert.Equal(rating, client.Run(() => SetupManager.rating));
            Assert.Equal(0, sim.Second!.Players.Find(client.UserId)?.Duels ?? 0);
        }

        // The second's own host is still there: Play Again searches there and meets a new player there.
        b.Run(() =>
        {
            Hud(b)!.PlayAgainClicked();
            return true;
        });
        var c = sim.NewClient(5, 0.06f, SimulatedDuel.Address2);
        Assert.True(sim.RunUntil(() => b.States.Count(s => s.State == DuelManager.State.Countdown) == 2
            && c.States.Any(s => s.State == DuelManager.State.Countdown), TimeSpan.FromSeconds(30)), Log(b) + "\n" + Log(c));
        Assert.Contains("at 127.0.0.1:" + SimulatedDuel.Address2.RoomPort, sim.Lines.Lines.Last(l => l.Contains("meets its opponent", StringComparison.Ordinal)),
            StringComparison.Ordinal);
    }
}
