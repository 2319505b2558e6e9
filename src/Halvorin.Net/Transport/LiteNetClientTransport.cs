using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Halvorin.Net.Transport;

/// <summary>The client end on LiteNetLib: one socket and network thread for all of its connections.</summary>
internal sealed class LiteNetClientTransport : IClientTransport
{
    private readonly ClientSettings settings;
    private readonly ConcurrentDictionary<NetPeer, Outgoing> byPeer = new(ReferenceEqualityComparer.Instance);
    private NetManager? manager;
    private int nextId;

    public LiteNetClientTransport(ClientSettings settings) => this.settings = settings;

    private NetManager EnsureManager()
    {
        if (manager is { } current)
            return current;
        var listener = new EventBasedNetListener();
        listener.PeerConnectedEvent += peer =>
        {
            if (byPeer.TryGetValue(peer, out var connection))
                connection.Handler.Connected(connection);
        };
        listener.PeerDisconnectedEvent += (peer, info) =>
        {
            if (!byPeer.TryRemove(peer, out var connection))
                return;
            var data = info.AdditionalData is { AvailableBytes: > 0 } extra ? extra.GetRemainingBytesSpan() : default;
            connection.Ended(info.Reason.ToString(), data);
        };
        listener.NetworkReceiveEvent += (peer, packet, channel, method) =>
        {
            if (byPeer.TryGetValue(peer, out var connection))
                connection.Handler.Received(connection, packet.GetRemainingBytesSpan());
        };
        var started = new NetManager(listener)
        {
            UnsyncedEvents = true,
            AutoRecycle = true,
            IPv6Enabled = false,
            DisconnectTimeout = settings.DisconnectTimeoutMs,
            PingInterval = settings.PingIntervalMs,
        };
        if (!started.Start())
            throw new SocketException((int)SocketError.AddressNotAvailable);
        manager = started;
        return started;
    }

    public IConnection Connect(string host, int port, string key, IConnectionHandler handler)
    {
        var current = EnsureManager();
        var connection = new Outgoing(this, Interlocked.Increment(ref nextId), host + ":" + port, handler);
        if (string.IsNullOrWhiteSpace(host) || port is <= 0 or > 65535)
        {
            connection.Ended("unreachable", default);
            return connection;
        }
        // Name lookups block: they run off the caller's thread, and a name that does not resolve ends the connection.
        _ = Task.Run(() =>
        {
            try
            {
                var address = IPAddress.TryParse(host, out var literal)
                    ? literal
                    : Dns.GetHostAddresses(host).First(a => a.AddressFamily == AddressFamily.InterNetwork);
                if (connection.IsClosed)
                    return;
                var peer = current.Connect(new IPEndPoint(address, port), key);
                if (peer is null)
                    throw new InvalidOperationException("no connection");
                connection.Peer = peer;
                byPeer[peer] = connection;
                current.TriggerUpdate();
            }
            catch (Exception e) when (e is SocketException or InvalidOperationException or ArgumentException)
            {
                connection.Ended("unreachable", default);
            }
        });
        return connection;
    }

    public void Flush() => manager?.TriggerUpdate();

    public void Stop(bool sayGoodbye)
    {
        var current = manager;
        manager = null;
        current?.Stop(sendDisconnectMessages: sayGoodbye);
        byPeer.Clear();
    }

    public void Dispose() => Stop(sayGoodbye: true);

    /// <summary>One connection out; its peer is set once the name is resolved.</summary>
    private sealed class Outgoing(LiteNetClientTransport owner, int id, string address, IConnectionHandler handler) : IConnection
    {
        private int closed;

        public volatile NetPeer? Peer;

        public IConnectionHandler Handler => handler;

        public bool IsClosed => Volatile.Read(ref closed) != 0;

        public int Id => id;

        public string RemoteAddress => address;

        public System.Net.IPAddress Address => Peer?.Address ?? System.Net.IPAddress.None;

        public void Send(ReadOnlySpan<byte> message)
        {
            if (IsClosed || Peer is not { } peer)
                return;
            peer.Send(message, 0, DeliveryMethod.ReliableOrdered);
            owner.Flush();
        }

        public void Close(ReadOnlySpan<byte> reason)
        {
            if (Interlocked.Exchange(ref closed, 1) != 0)
                return;
            if (Peer is { } peer)
            {
                owner.byPeer.TryRemove(peer, out _);
                peer.Disconnect(reason.ToArray());
                owner.Flush();
            }
        }

        /// <summary>Reports the end once, unless this end closed it itself.</summary>
        public void Ended(string cause, ReadOnlySpan<byte> data)
        {
            if (Interlocked.Exchange(ref closed, 1) != 0)
                return;
            handler.Closed(this, cause, data);
        }
    }
}
