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
    /// <param name="dealtWaves">The waves the master dealt through the room (<see cref="Rooms.DuelProgress.WaveHash"/>), in
    /// order: a recording must have fought these and no others; null skips that check.</param>
    public static async Task<DuelOutcome> ProveAsync(DuelOutcome outcome, byte[]? team1Recording, byte[]? team2Recording,
        ScoreVerifier? verifier, ILogger logger, IReadOnlyList<ulong>? dealtWaves = null)
    {
        if (verifier == null || Practice.PracticeAccounts.IsPractice(outcome.Team1UserId) || Practice.PracticeAccounts.IsPractice(outcome.Team2UserId))
            return outcome;
        var first = Prove(verifier, team1Recording, outcome.Team1Score, outcome.Team1UserId, dealtWaves);
        var second = Prove(verifier, team2Recording, outcome.Team2Score, outcome.Team2UserId, dealtWaves);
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

    private static Task<Game.Replay.ReplayResult> Prove(ScoreVerifier verifier, byte[]? recording, int score, string who, IReadOnlyList<ulong>? dealt)
    {
        if (recording != null && dealt != null && WavesRefusal(recording, dealt) is { } refusal)
            return Task.FromResult(Game.Replay.ReplayResult.Refused(refusal, score));
        return verifier.VerifyAsync(recording, score, FightMode.Duel, who);
    }

    /// <summary>Why a duel recording's waves are not the dealt ones (in order, the first ones of them), or null.</summary>
    public static string? WavesRefusal(byte[] recording, IReadOnlyList<ulong> dealt)
    {
        FightRecording read;
        try
        {
            read = FightRecording.Read(recording);
        }
        catch (FormatException e)
        {
            return "unreadable recording: " + e.Message;
        }
        if (read.Waves.Count > dealt.Count)
            return $"the recording fought {read.Waves.Count} waves, the duel dealt {dealt.Count}";
        for (int i = 0; i < read.Waves.Count; i++)
        {
            if (Rooms.DuelProgress.WaveHash(read.Waves[i].Wave, read.Waves[i].Speed) != dealt[i])
                return $"wave {i + 1} of the recording was not dealt in this duel";
        }
        return null;
    }
}
