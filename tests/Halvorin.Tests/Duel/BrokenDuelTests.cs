/*
 * Runs two full clients and the real services in one process and breaks the duel in the middle,
 * once by a player leaving and once by stopping the server. Both tests go through IntoTheFight,
 * break something, wait for the results popup, then let CheckResults compare the text and the
 * payout. What differs is the rating: a departed opponent still gives a rated win, a lost server
 * moves nothing. Reads of game state go through DuelClient.Run, which makes that client's world
 * current first.
 */
using Halvorin.Game.Data;
using Halvorin.Game.Modes;
using Halvorin.Game.Modes.TrueSkill;

namespace Halvorin.Tests.Duel;

/// <summary>
/// Two headless games in a duel on the real services, when one side or the server goes away mid-fight; on the
/// in-memory network at simulated time, so the same seeds give the same fight and every figure is checked.
/// </summary>
public sealed class BrokenDuelTests
{
    /// <summary>
    /// The first test needs A ahead when B quits, so a change to a seed, or to the length of the
    /// fight, can call for a new pair.
    /// </summary>
    private const int SeedA = 3;
    private const int SeedB = 8;

    /// <summary>
    /// With no duel manager the comparison is with null and gives false, so this can be polled
    /// before the duel scene exists.
    /// </summary>
    private static bool Fighting(DuelClient c) => c.Run(() => DuelManager.GetInstance()?.currentState) == DuelManager.State.Game;

    private static DuelHud? Hud(DuelClient c) => c.Run(() => c.Host.World.Find<DuelHud>());

    private static bool OnResults(DuelClient c) => Hud(c) is { endgamePopup.isOpen: true };

    /// <summary>Both in the fight for 1.5 s.</summary>
    private static void IntoTheFight(SimulatedDuel sim, DuelClient a, DuelClient b)
    {
        Assert.True(sim.RunUntil(() => Fighting(a) && Fighting(b), TimeSpan.FromSeconds(60)), "the fight did not begin");
        // The condition is never true, so this simply lets the full 1.5 s pass.
        sim.RunUntil(() => false, TimeSpan.FromSeconds(1.5));
    }

    /// <summary>What the results show and paid: the note, both scores, the jades of the scores shown.</summary>
    private static (int Mine, int Theirs) CheckResults(DuelClient c, string notePrefix)
    {
        var hud = Hud(c)!;
        Assert.StartsWith(notePrefix, hud.endGameNote!.Text);
        var (me, them) = c.Run(() => (c.Matchmaking.players[0].score, c.Matchmaking.players[1].score));
        Assert.Equal((me.ToString(), them.ToString()), (hud.endGameScore[0]!.Text, hud.endGameScore[1]!.Text));
        int jades = c.Run(() => Halvorin.Game.Progression.EconomyManager.GetInstance().jades);
        // The balance is compared with the one DuelClient noted at the countdown, so the
        // difference is this duel's payout alone and a second payment would show.
        Assert.Equal(c.JadesAtCountdown + DuelRules.Jades(DuelRules.Outcome(me, them)).Mine, jades);
        return (me, them);
    }

    private static string Log(DuelClient c) => File.ReadAllText(Path.Combine(c.Host.ProfileDir, "game.log"));

    [Fact]
    public async Task AnOpponentWhoQuitsMidFightLeavesTheOtherOnTheResultsRatedAsTheServerRatedIt()
    {
        await using var sim = await SimulatedDuel.StartAsync(TimeSpan.FromMilliseconds(20), 0);
        var a = sim.NewClient(SeedA, 0.06f);
        var b = sim.NewClient(SeedB, 0.06f);
        int ratingBefore = a.Run(() => SetupManager.rating);
        IntoTheFight(sim, a, b);
        sim.Leave(b);

        // On a timeout the message carries the state, the scene and the game's log, which tell
        // where the duel got stuck.
        Assert.True(sim.RunUntil(() => OnResults(a), TimeSpan.FromSeconds(90)),
            "no results: " + a.Run(() => DuelManager.GetInstance()?.currentState) + " on scene " + a.Host.World.Scenes.ActiveIndex + "\n" + Log(a));
        var (mine, theirs) = CheckResults(a, "Your opponent left");
        Console.WriteLine($"BROKEN DUEL opponent left at {mine}:{theirs}; {sim.Frames} frames");

        // These seeds have scored before the quit, so the duel counts: a win, rated by the server once.
        Assert.True(mine > theirs, $"{mine}:{theirs}: pick seeds that score before the quit");
        Assert.Equal("Your opponent left: you win", Hud(a)!.endGameNote!.Text);
        // The results can be on screen before the server has stored its rating, so the store is
        // polled instead of read once.
        Assert.True(sim.RunUntil(() => sim.Services.Players.Find(a.UserId)?.Duels == 1, TimeSpan.FromSeconds(10)), "the server did not rate the duel");
        Assert.Equal(1, sim.Lines.Count("ratings stored"));
        var stored = sim.Services.Players.Find(a.UserId)!;
        var fresh = GameInfo.Default.DefaultRating;
        // The expected rating is worked out here from two default ratings with A ranked 1 and B
        // ranked 2, then compared with the server's store and with the client.
        var (won, _) = TwoTeamTrueSkillCalculator.CalculateNewRatings(GameInfo.Default, fresh, 1, fresh, 2);
        Assert.Equal((won.Mean, won.StandardDeviation), (stored.Mu, stored.Sigma));
        // Guards against a calculation that leaves the rating where it was, which the equality
        // below would not reveal.
        Assert.NotEqual(ratingBefore, a.Run(() => SetupManager.rating));
        Assert.Equal(won.DuelRating, a.Run(() => SetupManager.rating));
    }

    [Fact]
    public async Task LosingTheServerMidFightLeavesBothOnTheResultsUnrated()
    {
        await using var sim = await SimulatedDuel.StartAsync(TimeSpan.FromMilliseconds(20), 0);
        var a = sim.NewClient(SeedA, 0.06f);
        var b = sim.NewClient(SeedB, 0.06f);
        int ratingA = a.Run(() => SetupManager.rating), ratingB = b.Run(() => SetupManager.rating);
        IntoTheFight(sim, a, b);
        await sim.StopServicesAsync();

        Assert.True(sim.RunUntil(() => OnResults(a) && OnResults(b), TimeSpan.FromSeconds(30)),
            "no results: " + a.Run(() => DuelManager.GetInstance()?.currentState) + " / " + b.Run(() => DuelManager.GetInstance()?.currentState)
            + "\n" + Log(a) + "\n" + Log(b));
        Console.WriteLine($"BROKEN DUEL server lost; {sim.Frames} frames");
        CheckResults(a, "Connection to the duel server lost");
        CheckResults(b, "Connection to the duel server lost");
        Assert.Equal(ratingA, a.Run(() => SetupManager.rating));
        Assert.Equal(ratingB, b.Run(() => SetupManager.rating));
        // Splitting gives one piece more than there are matches, so a length of 2 allows a single
        // refusal; two refusals would give 3 and fail.
        foreach (var c in new[] { a, b })
            Assert.True(Log(c).Split("sent outside its room").Length <= 2, "a refused call was logged again and again");
    }
}
