namespace Halvorin.Server.Players;

/// <summary>
/// A finished rated duel: both players with their final scores and the ratings before and after. Team 1's score
/// beside team 2's decides the result.
/// </summary>
public sealed record DuelOutcome(
    string RoomName,
    string Team1UserId,
    string Team2UserId,
    int Team1Score,
    int Team2Score)
{
    /// <summary>The player whose score its recording did not prove: it loses by forfeit (its score counts 0).</summary>
    public string? ForfeitedBy { get; init; }

    /// <summary>The winner's user id, or null for a draw.</summary>
    public string? WinnerUserId =>
        Team1Score > Team2Score ? Team1UserId : Team2Score > Team1Score ? Team2UserId : null;
}
