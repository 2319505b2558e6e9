/*
 * Checks how a duel is followed by server time: a countdown opens it, each wave dealt raises the
 * ceiling for scores, and the end is accepted only once play has begun. Calls go through
 * DuelProgress.Call in that order, then Score and Final are judged against what was recorded. Null
 * means accepted and text is the refusal. Times are passed in as plain seconds, so no clock is
 * involved.
 */
using Halvorin.Game.Modes;
using Halvorin.Server.Rooms;

namespace Halvorin.Tests.Server;

public sealed class DuelProgressTests
{
    /// <summary>
    /// Worth 7 points, the figure the score ceilings below build on: three 1s at one point and two
    /// 2s at two points.
    /// </summary>
    private const string Wave = "00000000000000001201 | 10200000000000000000";

    /// <summary>
    /// Forty 2s give 80, two points each. The ten 1s in the short row would give 10 if counted, but
    /// halves of the wrong length make the whole wave worth 0.
    /// </summary>
    [Theory]
    [InlineData(Wave, 7)]
    [InlineData("22222222222222222222 | 22222222222222222222", 80)]
    [InlineData("33330000000000000000 | 00000000000000004111", 11)]
    [InlineData("11111 | 11111", 0)] // the spawner reads only strings of the full length
    [InlineData("99999999999999999999 | 0000000000000000000a", 0)]
    public void A_wave_is_worth_the_points_of_the_enemies_the_spawner_makes_of_it(string wave, int points) =>
        Assert.Equal(points, DuelRules.WavePoints(wave));

    /// <summary>A countdown started at server time 100 by the master of a room of two.</summary>
    private static DuelProgress Started()
    {
        var duel = new DuelProgress();
        Assert.Null(duel.Call(nameof(DuelManager.CountdownStart), [], fromMaster: true, members: 2, stamp: 100, now: 100));
        return duel;
    }

    /// <summary>
    /// The countdown starts at 100 and play begins 3 seconds later: ending is refused at 102.5 and
    /// allowed at exactly 103. Waves need only a started countdown, so one at 101 passes.
    /// </summary>
    [Theory]
    [InlineData(nameof(DuelManager.CountdownStart), false, 2, 100.0, "only the master starts the countdown")]
    [InlineData(nameof(DuelManager.GameOver), false, 2, 110.0, "only the master ends the duel")]
    [InlineData(nameof(DuelManager.GameOver), true, 2, 102.5, "the duel has not begun")]
    [InlineData(nameof(DuelManager.GameOver), true, 2, 103.0, null)]
    [InlineData(nameof(DuelManager.GameOver), true, 1, 130.0, null)] // a player left alone ends it
    [InlineData(nameof(DuelManager.NewNpcWaveInfo), false, 2, 110.0, "only the master deals waves")]
    [InlineData(nameof(DuelManager.NewNpcWaveInfo), true, 2, 101.0, null)] // the master's clock may be ahead of ours
    [InlineData(nameof(DuelManager.NewNpcWaveInfo), true, 2, 103.0, null)]
    [InlineData("Taunt", false, 2, 100.0, null)] // calls the duel does not know are relayed as they are
    public void Who_may_send_which_call_and_when(string method, bool fromMaster, int members, double now, string? refusal)
    {
        var duel = Started();
        // A wave call is refused without its string and speed, so it gets valid ones here; the
        // other calls are sent with no arguments.
        object[] arguments = method == nameof(DuelManager.NewNpcWaveInfo) ? [Wave, 1.5f] : [];
        Assert.Equal(refusal, duel.Call(method, arguments, fromMaster, members, now, now));
    }

    [Fact]
    public void Nothing_ends_or_deals_before_a_countdown_of_both_players_and_the_masters_second_countdown_keeps_the_first()
    {
        var duel = new DuelProgress();
        Assert.Equal("the duel has not begun", duel.Call(nameof(DuelManager.GameOver), [], true, 2, 500, 500));
        // The refused countdown must leave no trace: the next line still finds the duel not begun,
        // even at 500.
        Assert.Equal("the countdown needs both players", duel.Call(nameof(DuelManager.CountdownStart), [], true, 1, 0, 0));
        Assert.Equal("the duel has not begun", duel.Final(500));
        Assert.Equal("no waves before the countdown", duel.Call(nameof(DuelManager.NewNpcWaveInfo), [Wave, 1f], true, 2, 0, 0));

        Assert.Null(duel.Call(nameof(DuelManager.CountdownStart), [], true, 2, 10, 10));
        // Accepted but without effect. Counted from 10 the duel begins at 13, which the next line
        // needs; counted from 12 it would begin only at 15.
        Assert.Null(duel.Call(nameof(DuelManager.CountdownStart), [], true, 2, 12, 12));
        Assert.Null(duel.Final(13));
        Assert.Equal("a wave is a wave string and a speed", duel.Call(nameof(DuelManager.NewNpcWaveInfo), [Wave], true, 2, 13, 13));
    }

    [Fact]
    public void A_score_only_rises_and_never_past_what_the_waves_dealt_can_give()
    {
        var duel = Started();
        // Before any wave the ceiling is 0, so even a single point is too many.
        Assert.Equal("more than the waves dealt so far can give", duel.Score(1, 0, 0));
        Assert.Null(duel.Call(nameof(DuelManager.NewNpcWaveInfo), [Wave, 2f], true, 2, 104, 104));
        Assert.Null(duel.Call(nameof(DuelManager.NewNpcWaveInfo), [Wave, 2f], true, 2, 109, 109));

        // Two waves of 7 make the ceiling 14, which may be reached but not passed. The second
        // argument is the previous score: 4 after 5 is refused though it lies under the ceiling.
        Assert.Null(duel.Score(14, 5, 0));
        Assert.Equal("more than the waves dealt so far can give", duel.Score(15, 5, 0));
        Assert.Equal("more than the waves dealt so far can give", duel.Score(2_000_000_000, 5, 0));
        Assert.Equal("a score only rises", duel.Score(4, 5, 0));
        // An opponent's multiplier above 1 scales every kill's points, and the ceiling with them.
        Assert.Null(duel.Score(28, 5, 2f));
        // A multiplier of 2 lifted the ceiling to 28; one below 1 does not lift it, so 15 is over
        // again.
        Assert.Equal("more than the waves dealt so far can give", duel.Score(15, 5, 0.5f));
    }
}
