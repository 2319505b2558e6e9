namespace Halvorin.Net.Transport;

/// <summary>
/// What a transport tells its owner. LiteNetLib calls it on its network threads, the in-memory network on the
/// thread that delivers; a handler that shares state takes its own lock.
/// </summary>
public interface IConnectionHandler
{
    void Connected(IConnection connection);

    void Received(IConnection connection, ReadOnlySpan<byte> message);

    /// <param name="cause">Why, in the transport's words (a time-out, a close by either end).</param>
    /// <param name="reason">What the other end sent with its close; empty when it sent nothing.</param>
    void Closed(IConnection connection, string cause, ReadOnlySpan<byte> reason);
}
