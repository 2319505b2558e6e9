using Halvorin.Game.Combat;
using Halvorin.Server.Players;
using Microsoft.Extensions.Logging;

namespace Halvorin.Server.Verification;

/// <summary>
/// A duel's result as its recordings prove it: both players' recordings are fought again; a score its recording
/// does not give loses by forfeit (it counts 0, and the honest player wins, with at least 1), neither proved leaves
/// the duel unrated (0 to 0). Practice opponents, the server's own scripted players, need no proof: their duels
/// move no rating anyway.
/// </summary>
public static class ScoreProofs
{
    public static async Task<DuelOutcome> ProveAsync(DuelOutcome outcome, byte[]? team1Recording, byte[]? team2Recording,
        ScoreVerifier? verifier, ILogger logger)
    {
        if (verifier == null || Practice.PracticeAccounts.IsPractice(outcome.Team1UserId) || Practice.PracticeAccounts.IsPractice(outcome.Team2UserId))
            return outcome;
        var first = verifier.VerifyAsync(team1Recording, outcome.Team1Score, FightMode.Duel, outcome.Team1UserId);
        var second = verifier.VerifyAsync(team2Recording, outcome.Team2Score, FightMode.Duel, outcome.Team2UserId);
        var (proved1, proved2) = (await first.ConfigureAwait(false), await second.ConfigureAwait(false));
        if (proved1.Reproduced && proved2.Reproduced)
            return outcome;
        if (!proved1.Reproduced && !proved2.Reproduced)
        {
            logger.LogWarning("Duel: room {Room}: neither score was proved; not rated", outcome.RoomName);
            return outcome with { Team1Score = 0, Team2Score = 0 };
        }
        bool team1Forfeits = !proved1.Reproduced;
        string forfeiter = team1Forfeits ? outcome.Team1UserId : outcome.Team2UserId;
        logger.LogWarning("Duel: room {Room}: {Player} forfeits, its score was not proved ({Reason})", outcome.RoomName, forfeiter,
            team1Forfeits ? proved1.Reason : proved2.Reason);
        return team1Forfeits
            ? outcome with { Team1Score = 0, Team2Score = Math.Max(1, outcome.Team2Score), ForfeitedBy = forfeiter }
            : outcome with { Team1Score = Math.Max(1, outcome.Team1Score), Team2Score = 0, ForfeitedBy = forfeiter };
    }
}
