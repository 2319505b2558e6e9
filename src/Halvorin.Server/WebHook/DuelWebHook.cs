using Halvorin.Game.Modes.TrueSkill;
using Halvorin.Server.Players;
using Microsoft.Extensions.Logging;

namespace Halvorin.Server.WebHook;

/// <summary>
/// Receives the final scores the room service forwards and moves both players' stored ratings: ranks from the
/// scores (win 1 and 2, draw 1 and 1), the two-team calculator with its default parameters. Both scores 0 change
/// nothing. A room counts once, even when its result is forwarded twice or after a restart.
/// </summary>
public sealed class DuelWebHook
{
    /// <summary>
    /// How long a result waits for a store that does not answer: longer than a cluster takes to declare a killed
    /// silo dead and wake its players' grains on another (about 8 s), so a silo killed mid-duel costs no rating.
    /// </summary>
    public static readonly TimeSpan StorePatience = TimeSpan.FromSeconds(30);

    private static readonly TimeSpan RetryEvery = TimeSpan.FromSeconds(1);

    private readonly IPlayerStore players;
    private readonly IDuelResultSink results;
    private readonly ILogger logger;
    private readonly TimeProvider clock;

    public DuelWebHook(IPlayerStore players, IDuelResultSink results, ILogger logger, TimeProvider? clock = null)
    {
        this.players = players;
        this.results = results;
        this.logger = logger;
        this.clock = clock ?? TimeProvider.System;
    }

    /// <summary>True when the ratings moved; the store is asked without holding a thread.</summary>
    public async Task<bool> FinalScoresAsync(DuelOutcome outcome)
    {
        ArgumentNullException.ThrowIfNull(outcome);
        if (outcome.Team1Score == 0 && outcome.Team2Score == 0)
        {
            logger.LogInformation("Web hook: room {Room} ended 0 to 0; ratings unchanged", outcome.RoomName);
            return false;
        }
        // A practice opponent plays at the player's own level: such a duel says nothing new about either skill.
        if (Practice.PracticeAccounts.IsPractice(outcome.Team1UserId) || Practice.PracticeAccounts.IsPractice(outcome.Team2UserId))
        {
            logger.LogInformation("Web hook: room {Room} was a practice duel; ratings unchanged", outcome.RoomName);
            return false;
        }
        long first = clock.GetTimestamp();
        while (true)
        {
            try
            {
                return await RateAsync(outcome).ConfigureAwait(false);
            }
            catch (StoreUnavailableException e)
            {
                // The call may not have reached the store, or only its answer was lost: a room counts once, so
                // asking again cannot rate it twice.
                if (clock.GetElapsedTime(first) >= StorePatience)
                {
                    logger.LogError("Web hook: room {Room} not rated: the player store did not answer for {Seconds} s ({Reason})",
                        outcome.RoomName, StorePatience.TotalSeconds, e.Message);
                    return false;
                }
                logger.LogWarning("Web hook: room {Room} waits for the player store: {Reason}", outcome.RoomName, e.Message);
                await Task.Delay(RetryEvery, clock).ConfigureAwait(false);
            }
        }
    }

    private async Task<bool> RateAsync(DuelOutcome outcome)
    {
        var team1 = await players.FindAsync(outcome.Team1UserId).ConfigureAwait(false);
        var team2 = await players.FindAsync(outcome.Team2UserId).ConfigureAwait(false);
        if (team1 is null || team2 is null)
        {
            logger.LogWarning("Web hook: room {Room} names an unknown player", outcome.RoomName);
            return false;
        }
        var (new1, new2) = DuelRating.Rate(new Rating(team1.Mu, team1.Sigma), outcome.Team1Score,
            new Rating(team2.Mu, team2.Sigma), outcome.Team2Score)!.Value;
        if (!await players.RecordDuelAsync(outcome, (new1.Mean, new1.StandardDeviation), (new2.Mean, new2.StandardDeviation)).ConfigureAwait(false))
        {
            logger.LogInformation("Web hook: room {Room} was rated before; ignored", outcome.RoomName);
            return false;
        }
        logger.LogInformation("Web hook: room {Room} {Score1}:{Score2}; ratings stored", outcome.RoomName,
            outcome.Team1Score, outcome.Team2Score);
        await results.DuelFinishedAsync(outcome).ConfigureAwait(false);
        return true;
    }
}
