using System.Net;

namespace Halvorin.Net.Transport;

/// <summary>How a server endpoint listens.</summary>
public sealed record ListenSettings(IPAddress Address, int Port, string Key)
{
    /// <summary>Sockets to share the port over (LiteNetLib on Linux); 1 otherwise.</summary>
    public int Listeners { get; init; } = 1;

    /// <summary>Connection requests past this many open connections are refused.</summary>
    public int MaxConnections { get; init; } = 30_000;

    public int DisconnectTimeoutMs { get; init; } = 5000;

    /// <summary>Answers an unconnected message holding exactly the key with the key, so a game can tell a server is here.</summary>
    public bool AnswerPings { get; init; }

    /// <summary>Where the transport says what its owner should know (a socket it could not open).</summary>
    public Action<string>? Log { get; init; }
}
