namespace Halvorin.Server.Matchmaking;

/// <summary>
/// Brings an opponent for a player who has waited with nobody to pair. The matchmaking server asks once per waiting
/// player; the opponent then connects like any client, and the queue pairs the two (the waiting player's allowed
/// rating gap has widened by then).
/// </summary>
public interface IPracticeOpponents
{
    /// <summary>Called on the matchmaking thread; must return at once (start the opponent elsewhere).</summary>
    void OpponentWanted(PracticeRequest request);
}
