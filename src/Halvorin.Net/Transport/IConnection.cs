namespace Halvorin.Net.Transport;

/// <summary>One connection of a transport: whole messages, delivered reliably and in order.</summary>
public interface IConnection
{
    /// <summary>Unique among the connections of its transport.</summary>
    int Id { get; }

    /// <summary>The other end, for log lines.</summary>
    string RemoteAddress { get; }

    /// <summary>The other end's address, for limits kept per address.</summary>
    System.Net.IPAddress Address { get; }

    void Send(ReadOnlySpan<byte> message);

    /// <summary>Ends the connection; <paramref name="reason"/> travels with the close to the other end.</summary>
    void Close(ReadOnlySpan<byte> reason);
}
