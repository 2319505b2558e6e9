/*
 * Runs one receive loop per listening port, started by the constructor, and one reply loop per
 * client and port, started when that client's first datagram arrives. Both kinds of loop pass
 * their datagrams to Forward, which settles loss at once and leaves the delayed send to a timer,
 * so a held datagram does not block the next receive. Nothing awaits the loops or the pending
 * sends: Dispose cancels the shared token and closes the sockets to end them.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Halvorin.Tests.Duel;

/// <summary>
/// A UDP relay between clients and a server that drops a share of the datagrams and holds each one back a while,
/// both ways. One listening port per server port; each client address gets its own upstream socket.
/// </summary>
public sealed class LossyRelay : IDisposable
{
    private readonly List<UdpClient> listeners = new();
    private readonly ConcurrentDictionary<(int Port, IPEndPoint Client), UdpClient> upstreams = new();
    private readonly CancellationTokenSource stop = new();
    private readonly double loss;
    private readonly TimeSpan delay;
    /// <summary>
    /// The fixed seed repeats the sequence of draws, but which datagram meets which draw depends on
    /// arrival order across the loops.
    /// </summary>
    private readonly Random random = new(17);
    private long forwarded;
    private long dropped;

    /// <summary>
    /// Ports pair by offset: with listenFrom 5000, serverFrom 6000 and ports 2, 5000 leads to 6000
    /// and 5001 to 6001.
    /// </summary>
    public LossyRelay(int listenFrom, int serverFrom, int ports, double loss, TimeSpan delay)
    {
        this.loss = loss;
        this.delay = delay;
        for (int i = 0; i < ports; i++)
        {
            var listener = new UdpClient(new IPEndPoint(IPAddress.Loopback, listenFrom + i));
            listeners.Add(listener);
            var server = new IPEndPoint(IPAddress.Loopback, serverFrom + i);
            _ = Task.Run(() => ListenAsync(listener, server));
        }
    }

    public long Forwarded => Interlocked.Read(ref forwarded);

    public long Dropped => Interlocked.Read(ref dropped);

    private async Task ListenAsync(UdpClient listener, IPEndPoint server)
    {
        while (!stop.IsCancellationRequested)
        {
            UdpReceiveResult got;
            try
            {
                got = await listener.ReceiveAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                if (stop.IsCancellationRequested)
                    return;
                // A socket error while running skips one receive; the relay keeps serving.
                continue;
            }
            var client = got.RemoteEndPoint;
            // IPEndPoint compares by value, so later datagrams from the same client reuse its
            // socket and the server sees a steady source address.
            var upstream = upstreams.GetOrAdd((server.Port, client), key =>
            {
                var socket = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
                _ = Task.Run(() => BackAsync(socket, listener, client));
                return socket;
            });
            Forward(upstream, got.Buffer, server);
        }
    }

    private async Task BackAsync(UdpClient upstream, UdpClient listener, IPEndPoint client)
    {
        while (!stop.IsCancellationRequested)
        {
            UdpReceiveResult got;
            try
            {
                got = await upstream.ReceiveAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                if (stop.IsCancellationRequested)
                    return;
                continue;
            }
            // Replies leave through the listener, so the client sees them come from the address it
            // sent to.
            Forward(listener, got.Buffer, client);
        }
    }

    private void Forward(UdpClient via, byte[] data, IPEndPoint to)
    {
        bool drop;
        // Random is not thread-safe and the loops share it. NextDouble stays below 1, so a loss of
        // 0 drops nothing and 1 drops everything.
        lock (random)
            drop = random.NextDouble() < loss;
        if (drop)
        {
            Interlocked.Increment(ref dropped);
            return;
        }
        // Counted before the delay, so a send that later fails still counts as forwarded.
        Interlocked.Increment(ref forwarded);
        _ = Task.Delay(delay).ContinueWith(_ =>
        {
            try
            {
                via.Send(data, data.Length, to);
            }
            catch (Exception e) when (e is ObjectDisposedException or SocketException)
            {
            }
        }, TaskScheduler.Default);
    }

    public void Dispose()
    {
        // Cancelling comes first: a loop whose receive fails on a closed socket returns only if it
        // sees the cancellation, and otherwise tries again.
        stop.Cancel();
        foreach (var l in listeners)
            l.Dispose();
        foreach (var u in upstreams.Values)
            u.Dispose();
        stop.Dispose();
    }
}
