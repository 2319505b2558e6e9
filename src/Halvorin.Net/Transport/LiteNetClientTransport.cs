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

    // The library may report a peer's handshake (and its first messages) on its own thread before the thread that
    // asked for the peer has filed it: those events wait here, in order, for it. Under this lock only.
    private readonly object filing = new();
    private readonly Dictionary<NetPeer, Queue<Action<Outgoing>>> early = new(ReferenceEqualityComparer.Instance);
    private int connecting;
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
            if (Filed(peer, default, (c, _) => c.Handler.Connected(c)) is { } connection)
                connection.Handler.Connected(connection);
        };
        listener.PeerDisconnectedEvent += (peer, info) =>
        {
            string cause = info.Reason.ToString();
            var data = info.AdditionalData is { AvailableBytes: > 0 } extra ? extra.GetRemainingBytesSpan() : default;
            if (Filed(peer, data, (c, kept) => Ended(peer, c, cause, kept)) is { } connection)
                Ended(peer, connection, cause, data);
        };
        listener.NetworkReceiveEvent += (peer, packet, channel, method) =>
        {
            var message = packet.GetRemainingBytesSpan();
            if (Filed(peer, message, (c, kept) => c.Handler.Received(c, kept)) is { } connection)
                connection.Handler.Received(connection, message);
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
                NetPeer? peer = null;
                lock (filing)
                    connecting++;
                try
                {
                    peer = current.Connect(new IPEndPoint(address, port), key);
                }
                finally
                {
                    lock (filing)
                    {
                        connecting--;
                        if (peer is not null)
                        {
                            connection.Peer = peer;
                            byPeer[peer] = connection;
                        }
                        // Events of a peer nobody files (one already closed) have nobody to wait for once no connect is under way.
                        if (connecting == 0)
                            foreach (var orphan in early.Keys.Where(p => !byPeer.ContainsKey(p)).ToList())
                                early.Remove(orphan);
                    }
                }
                if (peer is null)
                    throw new InvalidOperationException("no connection");
                HandEarlyEvents(peer, connection);
                current.TriggerUpdate();
            }
            catch (Exception e) when (e is SocketException or InvalidOperationException or ArgumentException)
            {
                connection.Ended("unreachable", default);
            }
        });
        return connection;
    }

    /// <summary>
    /// The connection a library event is for, to be handled at once; null when it is for none, or when the event was
    /// kept, with a copy of the bytes it lends (<paramref name="lent"/> lives only for the event), for a peer whose
    /// connection is being filed.
    /// </summary>
    private Outgoing? Filed(NetPeer peer, ReadOnlySpan<byte> lent, Action<Outgoing, byte[]> later)
    {
        lock (filing)
        {
            bool waiting = early.TryGetValue(peer, out var queue);
            if (!waiting && byPeer.TryGetValue(peer, out var connection))
                return connection;
            if (!waiting && connecting == 0)
                return null;
            if (queue is null)
                early[peer] = queue = new Queue<Action<Outgoing>>();
            var kept = lent.ToArray();
            queue.Enqueue(c => later(c, kept));
            return null;
        }
    }

    /// <summary>Hands a just-filed connection the events that came before it was filed, in order, off the lock.</summary>
    private void HandEarlyEvents(NetPeer peer, Outgoing connection)
    {
        while (true)
        {
            Action<Outgoing> next;
            lock (filing)
            {
                if (!early.TryGetValue(peer, out var queue) || !queue.TryDequeue(out next!))
                {
                    early.Remove(peer);
                    return;
                }
            }
            next(connection);
        }
    }

    private void Ended(NetPeer peer, Outgoing connection, string cause, ReadOnlySpan<byte> data)
    {
        byPeer.TryRemove(peer, out _);
        connection.Ended(cause, data);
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
