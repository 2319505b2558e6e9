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

    /// <summary>
    /// Milliseconds between the library's walks over every peer of a socket (pings, time-outs, resends). Sends do
    /// not wait for it: each connection is flushed as soon as it has something to send.
    /// </summary>
    public int TickMs { get; init; } = 50;

    /// <summary>Answers an unconnected message holding exactly the key with the key, so a game can tell a server is here.</summary>
    public bool AnswerPings { get; init; }

    /// <summary>Where the transport says what its owner should know (a socket it could not open).</summary>
    public Action<string>? Log { get; init; }

    /// <summary>Asked before a connection from an address is taken (a cap per address); false refuses it.</summary>
    public Func<IPAddress, bool>? Admit { get; init; }

    /// <summary>Told when a connection <see cref="Admit"/> let in has ended, or was not made after all.</summary>
    public Action<IPAddress>? Released { get; init; }

    /// <summary>Traffic the transport turned away or the library complained of: verb, what, address, detail.</summary>
    public Action<string, string, IPAddress?, string>? Note { get; init; }

    /// <summary>A LiteNetLib packet layer to run every datagram through (it may count, never change, them).</summary>
    public LiteNetLib.Layers.PacketLayerBase? PacketLayer { get; init; }
}
