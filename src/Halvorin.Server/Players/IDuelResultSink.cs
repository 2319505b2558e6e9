namespace Halvorin.Server.Players;

/// <summary>
/// Hears every rated duel once, after both players' new ratings are stored (the ranking service counts duel wins
/// here). Called from the server's work queue, which takes its next piece once the task has ended.
/// </summary>
public interface IDuelResultSink
{
    Task DuelFinishedAsync(DuelOutcome outcome);
}
