namespace Halvorin.Server.Players;

/// <summary>
/// Hears every rated duel once, after both players' new ratings are stored (the ranking service counts duel wins
/// here). Called on the server's worker thread; an implementation must not block for long.
/// </summary>
public interface IDuelResultSink
{
    void DuelFinished(DuelOutcome outcome);
}
