using Microsoft.Extensions.Logging;

namespace Halvorin.Server.Players;

/// <summary>Hands each rated duel to every sink added; a throwing sink is logged and the others still hear it.</summary>
public sealed class DuelResultSinks : IDuelResultSink
{
    private readonly ILogger logger;
    private IDuelResultSink[] sinks = [];

    public DuelResultSinks(ILogger logger) => this.logger = logger;

    public void Add(IDuelResultSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (this)
            sinks = [.. sinks, sink];
    }

    public async Task DuelFinishedAsync(DuelOutcome outcome)
    {
        foreach (var sink in Volatile.Read(ref sinks))
        {
            try
            {
                await sink.DuelFinishedAsync(outcome).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                logger.LogError(e, "Duel result sink {Sink} failed for room {Room}", sink.GetType().Name, outcome.RoomName);
            }
        }
    }
}
