namespace Halvorin.Net.Matchmaking;

/// <summary>The client's connection to the matchmaking server.</summary>
public interface IMatchmakingConnection
{
    MatchmakingConnectionStatus Status { get; }

    /// <summary>Sends reliable ordered on channel 0; nothing when the connection is not up.</summary>
    void Send(IFieldWriter message);

    /// <summary>Closes the connection, handing <paramref name="reason"/> to the server.</summary>
    void Disconnect(string reason);
}
