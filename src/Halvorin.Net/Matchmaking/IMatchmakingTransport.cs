namespace Halvorin.Net.Matchmaking;

/// <summary>
/// The UDP transport to the matchmaking server. Its network thread only queues: the game reads what arrived with
/// <see cref="ReadMessage"/> on the main thread, one message at a time.
/// </summary>
public interface IMatchmakingTransport
{
    /// <summary>Starts the client; after <see cref="Shutdown"/> a new start begins afresh.</summary>
    void Start(MatchmakingTransportSettings settings);

    /// <summary>
    /// Opens a connection; a status change to <see cref="MatchmakingConnectionStatus.Connected"/> follows, or one to
    /// <see cref="MatchmakingConnectionStatus.Disconnected"/> when nobody answers within the time-out (an empty or
    /// unknown host included).
    /// </summary>
    IMatchmakingConnection Connect(string host, int port);

    /// <summary>Open connections (connecting ones included).</summary>
    int ConnectionsCount { get; }

    /// <summary>A new message to fill and <see cref="IMatchmakingConnection.Send"/>.</summary>
    IFieldWriter CreateMessage();

    /// <summary>The oldest message not yet read, or null.</summary>
    MatchmakingMessage? ReadMessage();

    /// <summary>Closes every connection with <paramref name="reason"/> and stops the client; queued messages are dropped.</summary>
    void Shutdown(string reason);
}
